using Pastimes.Platform;
using Pastimes.Settings;

namespace Pastimes.Shell;

/// <summary>
/// What every game screen has around its game: the shell controller with a Menu button back to the
/// start menu, the sound effects of its buttons, and a "How to play" button on the start pane that
/// shows the game's rules in a message box.
/// </summary>
public static class GameScreenChrome
{
    /// <summary>
    /// Call last in a game's layout, once its buttons exist: every one of them gets the navigation
    /// click, those that start a game a starting light as well, and <paramref name="playAgain"/> a
    /// cheerful effect. <paramref name="startPane"/> is the game's start pane, a group the size of
    /// the screen. <paramref name="startsGame"/> names the buttons that start a game; without it,
    /// every button of the start pane does.
    /// </summary>
    public static void Add(Element screen, Element startPane, string rules, Element playAgain, IReadOnlyCollection<Element>? startsGame = null)
    {
        var shell = screen.Add(new LevelMananger());
        var sounds = ScreenParts.AddSounds(screen);
        AddButtonSounds(screen, sounds, startPane, startsGame, onStartPane: false);
        playAgain.Button!.OnPress(sounds.PlayCollectableCollectedSound);

        ScreenParts.MenuButton(screen, sounds, shell);
        var howToPlay = ScreenParts.Button(startPane, sounds, "How To Play", "How to play", ScreenParts.CornerX - 20, ScreenParts.CornerY, 240, 64, ButtonLook.Quiet);

        // The box takes the start pane's place while it is open, so nothing of the game can be pressed through it.
        var box = Ui.Group(screen, "Message Box");
        box.Accessible = new Accessible { Name = "How to play" };
        // Nearly the whole screen: a line each for the rules, the modes and the keys, large enough to read in the smallest window.
        var card = Ui.Panel(box, "Message Card", 0, 0, 1240, 704);
        Ui.Label(card, "Message Heading", "How to play", 0, 302, 1160, 60, 48, FontFace.Display, Theme.Primary);
        var text = Ui.Label(card, "Message Text", "", 0, 12, 1180, 500, Theme.MinTextSize, FontFace.Bold);
        text.Text!.Wrap = true;
        var close = Ui.Button(card, "Close Message", "Got it", 0, -300, 260, 72);
        box.Modal = new ModalLayer { Close = close };
        var messages = screen.Add(new MessageManager { messageBoxPane = box, messageBoxTextElement = text });

        howToPlay.Button!.OnPress(messages.DisplayMessage, rules).OnPress(startPane.Hide);
        close.Button!.OnPress(messages.HideMessageButtonPressed).OnPress(startPane.Show);
    }

    private static void AddButtonSounds(Element element, SoundController sounds, Element startPane, IReadOnlyCollection<Element>? startsGame, bool onStartPane)
    {
        onStartPane |= element == startPane;
        if (element.Button is { } button)
        {
            button.OnPress(sounds.PlayNavigationButtonPressedSound);
            if (startsGame?.Contains(element) ?? onStartPane)
            {
                button.OnPress(sounds.PlayStartingLightSound1);
            }
        }

        foreach (var child in element.Children)
        {
            AddButtonSounds(child, sounds, startPane, startsGame, onStartPane);
        }
    }
}
