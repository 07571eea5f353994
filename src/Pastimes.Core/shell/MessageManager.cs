using Pastimes.Platform;
using Pastimes.Settings;

namespace Pastimes.Shell;

/// <summary>A screen's message box: hidden when the screen opens, shown with a message in upper case.</summary>
public sealed class MessageManager : Controller
{
    public Element? messageBoxPane;
    public Element? messageBoxTextElement;

    protected internal override void OnCreated() => HideMessage();

    public void DisplayMessage(string messageToDisplay)
    {
        Log("In DisplayMessage. Message = " + messageToDisplay);
        messageBoxPane?.Show();
        messageBoxTextElement?.FindText()?.Value = messageToDisplay.ToUpperInvariant();
    }

    /// <summary>The close button: a click (when menu sounds are on), then the box goes.</summary>
    public void HideMessageButtonPressed()
    {
        Runtime.FindController<SoundController>()?.PlayNavigationButtonPressedSound();
        HideMessage();
    }

    public void HideMessage() => messageBoxPane?.Hide();
}
