using System.Numerics;
using Pastimes.Platform;
using Pastimes.Settings;

namespace Pastimes.Shell;

/// <summary>The "Splash Screen": the app's name grows in, the music starts, and the start menu follows.</summary>
public static class SplashScreenLayout
{
    /// <summary>How long the title animation plays before the start menu opens.</summary>
    public const double AnimationSeconds = 2;

    /// <summary>Where the title rests when the animation ends; the start menu's title sets off from here.</summary>
    public static readonly Vector2 TitleRest = new(0, 30);

    public const float TitleSize = 150;

    public static void Build(Element screen)
    {
        screen.Image = new Image(Theme.Background, Shape.Square);

        // Loads the Hangman values for the whole run, so every later save has them to write.
        screen.Add(new GameSettings());
        screen.Add(new LevelMananger());
        var splash = screen.Add(new SplashScreen());
        ScreenParts.AddMusicPlayer(screen);

        var title = Ui.Label(screen, "Title", "Pastimes", TitleRest.X, TitleRest.Y, 1000, 200, TitleSize, FontFace.Display, Theme.Primary);
        var tagline = Ui.Label(screen, "Tagline", "Four classic games", 0, -80, 800, 60, 48, FontFace.Regular, Theme.InkSoft);

        title.Animate()
            .AddClip("Splash", AnimationSeconds, (element, t) =>
            {
                // The title grows in over the first second, the tagline fades in under it, then both hold.
                var grow = Ease.Part(t, 0, 0.45f);
                element.Opacity = grow;
                element.Scale = 0.6f + (0.4f * Ease.OutCubic(grow));
                tagline.Opacity = Ease.Part(t, 0.4f, 0.25f);
            })
            .OnEnd("Splash", splash.SplashScreenAnimationFinished)
            .PlayOnStart = "Splash";
        title.Add(new SkipAnimationOnPress());
    }
}
