using Pastimes.Platform;
using Pastimes.Settings;

namespace Pastimes.Shell;

/// <summary>The pieces several screens share: the music player, the sound effects and buttons that click.</summary>
public static class ScreenParts
{
    /// <summary>Where the Menu button sits on every screen that has one: the top-left corner.</summary>
    public const float CornerX = 520;

    public const float CornerY = 300;

    /// <summary>
    /// The one "Music Player" of the run, playing the theme on a loop from the moment its element
    /// joins a screen; a later screen's copy removes itself.
    /// </summary>
    public static void AddMusicPlayer(Element screen)
    {
        var music = screen.Add(new Element(MusicPlayer.ElementName)
        {
            Audio = new AudioSource { Clip = Sounds.MusicTheme, Loop = true, PlayOnStart = true, Volume = 0.4f },
        });
        music.Add(new MusicPlayer());
    }

    /// <summary>The screen's sound effects, with an audio player of its own for the quit sound.</summary>
    public static SoundController AddSounds(Element screen)
    {
        var element = screen.Add(new Element("Sounds") { Audio = new AudioSource { Volume = 0.5f } });
        return element.Add(new SoundController().WithShippedSounds());
    }

    /// <summary>A button that plays the navigation click before its own bindings.</summary>
    public static Element Button(
        Element parent,
        SoundController sounds,
        string name,
        string label,
        float x,
        float y,
        float width,
        float height,
        ButtonLook look = ButtonLook.Primary,
        float textSize = Theme.MinTextSize)
    {
        var button = Ui.Button(parent, name, label, x, y, width, height, look, textSize);
        button.Button!.OnPress(sounds.PlayNavigationButtonPressedSound);
        return button;
    }

    /// <summary>
    /// Makes a button an animated navigation button: a press remembers its button name and bounces
    /// it; the bounce's end acts on the name (opens a screen, or starts Hangman's game).
    /// </summary>
    public static AnimationUI AnimatedNavigation(Element button, string buttonName)
    {
        var navigation = button.Add(new AnimationUI());
        button.Button!.OnPress(navigation.NavigationButtonClicked, buttonName);
        button.Animate()
            .AddClip("Press", StartMenuLayout.PressSeconds, static (element, t) =>
            {
                // A quick dip and a small overshoot, dying away.
                element.Scale = 1 - (0.08f * MathF.Sin(t * 2 * MathF.PI) * (1 - t));
            })
            .OnTrigger(AnimationUI.StartButtonAnimationTrigger, "Press")
            .OnEnd("Press", navigation.navigationButtonAnimationFinished);
        return navigation;
    }

    /// <summary>"Menu", top-left: saves and goes back to the start menu, where an advert may be due.</summary>
    public static Element MenuButton(Element screen, SoundController sounds, LevelMananger shell)
    {
        var menu = Button(screen, sounds, "Menu", "Menu", -CornerX, CornerY, 200, 64, ButtonLook.Quiet);
        menu.Button!.OnPress(shell.LoadLevel, ScreenNames.StartMenu);
        return menu;
    }
}
