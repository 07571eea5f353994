using System.Numerics;
using Pastimes.Platform;
using Pastimes.Settings;

namespace Pastimes.Shell;

/// <summary>
/// The "Start Menu": the title settles into place, the four games slide in, and once that intro has
/// played the Settings and Quit buttons appear. A game button bounces, then opens its game.
/// </summary>
public static class StartMenuLayout
{
    public const double IntroSeconds = 1;

    /// <summary>How long a game button's bounce plays before its game opens.</summary>
    public const double PressSeconds = 0.3;

    private const float TitleSize = 120;
    private const float TitleY = 235;
    private const float GameButtonWidth = 520;
    private const float GameButtonHeight = 140;
    private const float GameButtonGap = 28;
    private const float GameButtonsTop = 40;

    /// <summary>Each game button: its button name (also its element's name), label, subtitle and look.</summary>
    private static readonly (string Name, string Label, string Subtitle, ButtonLook Look)[] Games =
    [
        ("NoughtsAndCrosses", "Noughts and Crosses", "Three in a row", ButtonLook.Primary),
        ("ConnectFour", "Connect Four", "Four in a row", ButtonLook.Secondary),
        ("Battleships", "Battleships", "Sink the fleet", ButtonLook.Secondary),
        ("Hangman", "Hangman", "Guess the phrase", ButtonLook.Primary),
    ];

    public static void Build(Element screen)
    {
        screen.Image = new Image(Theme.Background, Shape.Square);
        var shell = screen.Add(new LevelMananger());
        var sounds = ScreenParts.AddSounds(screen);
        ScreenParts.AddMusicPlayer(screen);

        var title = Ui.Label(screen, "Title", "Pastimes", 0, TitleY, 1000, 160, TitleSize, FontFace.Display, Theme.Primary);
        var tagline = Ui.Label(screen, "Tagline", "Pick a game to play", 0, 148, 800, 56, Theme.MinTextSize, FontFace.Regular, Theme.InkSoft);

        var gameButtons = new Element[Games.Length];
        var grid = new Grid(2, (Games.Length + 1) / 2, new Vector2(GameButtonWidth + GameButtonGap, GameButtonHeight + GameButtonGap));
        for (var i = 0; i < Games.Length; i++)
        {
            var at = grid.BelowRow(GameButtonsTop, i);
            gameButtons[i] = GameButton(screen, sounds, Games[i], at.X, at.Y);
        }

        var menuButtons = Ui.Group(screen, "Menu Buttons");
        var settings = ScreenParts.Button(menuButtons, sounds, "Settings", "Settings", -130, -280, 220, 64, ButtonLook.Quiet);
        settings.Button!.OnPress(shell.LoadLevel, ScreenNames.Settings);

        // The quit chime stands in for the click.
        var quit = Ui.Button(menuButtons, "Quit", "Quit", 130, -280, 220, 64, ButtonLook.Quiet);
        quit.Button!.OnPress(sounds.PlayQuitSound).OnPress(shell.QuitGame);

        var animation = screen.Add(new Animation { settingsButton = settings, quitButton = quit });
        menuButtons.Animate().AddClip("Reveal", 0.25, static (element, t) => element.Opacity = Ease.OutCubic(t));

        var home = Array.ConvertAll(gameButtons, static button => button.Position);
        screen.Animate()
            .AddClip("Intro", IntroSeconds, (_, t) =>
            {
                // The title rises from where the splash screen left it; the games follow it in, one after another.
                var settle = Ease.OutCubic(Ease.Part(t, 0, 0.7f));
                title.Position = Vector2.Lerp(SplashScreenLayout.TitleRest, new Vector2(0, TitleY), settle);
                title.Scale = float.Lerp(SplashScreenLayout.TitleSize / TitleSize, 1, settle);
                tagline.Opacity = Ease.Part(t, 0.35f, 0.35f);
                for (var i = 0; i < gameButtons.Length; i++)
                {
                    var arrive = Ease.Part(t, 0.25f + (0.1f * i), 0.45f);
                    gameButtons[i].Opacity = arrive;
                    gameButtons[i].Position = home[i] - new Vector2(0, 60 * (1 - Ease.OutCubic(arrive)));
                }
            })
            .OnEnd("Intro", animation.DisplayOtherHomeScreenObjects)
            .OnEnd("Intro", sounds.PlayBoostSound)
            .OnEnd("Intro", () => menuButtons.Animator!.Play("Reveal"))
            .PlayOnStart = "Intro";
    }

    /// <summary>A game's card: a press remembers the game and bounces the card; the bounce's end opens the game.</summary>
    private static Element GameButton(Element screen, SoundController sounds, (string Name, string Label, string Subtitle, ButtonLook Look) game, float x, float y)
    {
        var button = ScreenParts.Button(screen, sounds, game.Name, game.Label, x, y, GameButtonWidth, GameButtonHeight, game.Look, 48);
        var label = button.Find(game.Name + " Label")!;
        label.Position = new Vector2(0, 22);
        label.Size = new Vector2(GameButtonWidth - 40, 56);
        Ui.Label(button, game.Name + " Subtitle", game.Subtitle, 0, -34, GameButtonWidth - 40, 52, Theme.MinTextSize, FontFace.Regular, Theme.OnAccent);

        ScreenParts.AnimatedNavigation(button, game.Name);
        return button;
    }
}
