/*
 * Drives the splash screen through a TestHost, which advances the clock and sends input, then
 * checks which screen is current and how often the start menu was loaded.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>The app's first screen: its title animation, and skipping it.</summary>
public sealed class SplashScreenTests
{
    [Fact]
    public void The_title_plays_for_about_two_seconds_and_then_the_start_menu_opens()
    {
        var game = TestHost.Open("Splash Screen");

        // Stops 0.1 s short of the end; the next 0.2 s crosses it, which pins the change to within
        // 0.1 s of AnimationSeconds.
        game.Advance(SplashScreenLayout.AnimationSeconds - 0.1);
        Assert.Equal("Splash Screen", game.Runtime.CurrentScreenName);
        game.Advance(0.2);

        Assert.Equal("Start Menu", game.Runtime.CurrentScreenName);
        Assert.Equal(1, game.TimesLoaded("Start Menu"));
    }

    [Theory]
    [InlineData("a key")]
    [InlineData("a click")]
    public void A_key_or_a_click_skips_to_the_start_menu_and_it_opens_only_once(string skip)
    {
        var game = TestHost.Open("Splash Screen");
        game.Advance(0.5);

        if (skip == "a key")
        {
            game.Key(Key.Space);
        }
        else
        {
            game.Click(new Vector2(200, -100));
        }

        game.Frame();
        Assert.Equal("Start Menu", game.Runtime.CurrentScreenName);

        // Another full animation length takes the clock past the title's own end, which must not
        // load the menu a second time.
        game.Advance(SplashScreenLayout.AnimationSeconds);
        Assert.Equal(1, game.TimesLoaded("Start Menu"));
    }
}
