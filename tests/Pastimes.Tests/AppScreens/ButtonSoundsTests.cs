/*
 * Compares the effects a button press plays with an expected list, once with menu sounds on and
 * once with them off. Each row of Presses names a screen, the presses that lead up to the one
 * under test, and the two lists. The recorded audio events are cleared just before that press, so
 * opening the screen and the lead-up add nothing. Hangman's Play Again has its own test, because
 * it is reached by finishing a game with known phrases.
 */
using Pastimes.Settings;
using Pastimes.Tests.Hangman;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>The effects the screens' buttons play: a click on every press while menu sounds are on, and a few game effects.</summary>
public sealed class ButtonSoundsTests
{
    public static TheoryData<string, string[], string, string[], string[]> Presses() => new()
    {
        // screen, pressed first, the press, its effects with menu sounds on, and with them off
        { "Start Menu", [], "NoughtsAndCrosses", ["navigation-click"], [] },
        { "Settings", [], "Menu", ["navigation-click"], [] },
        { "Noughts And Crosses", [], "Menu", ["navigation-click"], [] },
        { "Noughts And Crosses", [], "How To Play", ["navigation-click"], [] },
        { "Noughts And Crosses", ["How To Play"], "Close Message", ["navigation-click"], [] },
        { "Noughts And Crosses", [], "P1 vs CPU (Hard)", ["navigation-click", "starting-light-1"], ["starting-light-1"] },
        { "Noughts And Crosses", ["P1 vs P2"], "Row 2 Cell 2", ["navigation-click"], [] },
        { "Noughts And Crosses", ["P1 vs P2"], "Play Again", ["navigation-click", "collectable"], ["collectable"] },
        { "Noughts And Crosses", ["P1 vs P2"], "Quit", ["navigation-click"], [] },
        { "Connect Four", ["P1 vs P2"], "Play Again", ["navigation-click", "collectable"], ["collectable"] },
        { "Connect Four", ["P1 vs P2"], "Quit", ["navigation-click"], [] },
        { "Battleships", ["P1 vs CPU (Easy)"], "Play Again", ["navigation-click", "collectable"], ["collectable"] },
        { "Hangman", [], "Play", ["navigation-click", "starting-light-1"], ["starting-light-1"] },
        { "Hangman", [], "Choose Category", ["navigation-click"], [] },
        { "Hangman", ["Choose Category"], "Random Category", ["navigation-click"], [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_plays_its_effects_and_the_click_only_with_menu_sounds_on(
        string screen, string[] before, string press, string[] withMenuSounds, string[] withoutMenuSounds)
    {
        // Each setting gets a newly opened host, because the press may have changed the screen or
        // started a game.
        foreach (var menuSounds in (bool[])[true, false])
        {
            var game = TestHost.Open(screen, host =>
            {
                // Set in the callback, so the setting is in place before the screen opens.
                GameSettings.menuSounds = menuSounds;

                // Battleships draws its fleets at random; which fleets it draws changes no sound.
                host.Random.Afterwards = new Random(1);
            });
            foreach (var name in before)
            {
                game.Press(name);
            }

            game.Audio.Events.Clear();
            game.Press(press);

            // The order counts: the click comes before the game's own effect, as in
            // "navigation-click" and then "collectable".
            Assert.Equal(menuSounds ? withMenuSounds : withoutMenuSounds, game.Audio.Played);
        }
    }

    [Theory]
    [InlineData(true, new[] { "navigation-click", "collectable" })]
    [InlineData(false, new[] { "collectable" })]
    public void Play_again_after_a_game_of_Hangman_is_cheerful_too(bool menuSounds, string[] effects)
    {
        var game = HangmanScreen.Open("CAT", "DOG");
        GameSettings.menuSounds = menuSounds;
        game.PressPlay();
        // Guessing the whole of CAT ends the game, which brings up Play Again.
        game.Guess("CAT");
        // Queued before the press, so a draw made while the next game starts finds it. The events
        // are cleared last, to drop the sounds of the game just played.
        game.Random.Enqueue(1);
        game.Audio.Events.Clear();

        game.Press("Play Again");

        Assert.Equal(effects, game.Audio.Played);
    }
}
