using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>The start menu's buttons, hidden until its intro animation has played.</summary>
public sealed class Animation : Controller
{
    /// <summary>Logged as the intro ends: the games are in place and Settings and Quit appear.</summary>
    public const string IntroPlayedLine = "Start menu intro played";

    public Element? gameProgressButton;
    public Element? settingsButton;
    public Element? shopButton;
    public Element? trackEditorButton;
    public Element? quitButton;
    public Element? startButton;

    protected internal override void OnCreated()
    {
        gameProgressButton?.Hide();
        settingsButton?.Hide();
        shopButton?.Hide();
        trackEditorButton?.Hide();
        startButton?.Hide();
        quitButton?.Hide();
    }

    /// <summary>Bound to the end of the intro animation.</summary>
    public void DisplayOtherHomeScreenObjects()
    {
        gameProgressButton?.Show();
        settingsButton?.Show();
        shopButton?.Show();
        trackEditorButton?.Show();
        startButton?.Show();
        quitButton?.Show();
        Log(IntroPlayedLine);
    }
}
