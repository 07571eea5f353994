using System.Globalization;
using System.Text.RegularExpressions;
using Pastimes.Shell;
using Xunit.Abstractions;

namespace Pastimes.Tests.Window;

/// <summary>
/// The app as a blind player meets it: Orca reads it off the accessibility bus, the player answers
/// with keys alone, and the test hears the words Orca speaks, as speech-dispatcher is given them.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class ScreenReaderWindowTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    /// <summary>The columns a player tries first: the middle ones, where lines of four are easiest made.</summary>
    private static readonly int[] Preferred = [4, 3, 5, 2, 6, 1, 7];

    [SkippableFact]
    public void Tabbing_through_the_start_menu_the_player_hears_each_games_button()
    {
        ScreenReader.RequireTools();
        using var bus = AccessibilityBus.Start(enabled: true);
        using var app = AppWindow.Open(display, ScreenNames.StartMenu, environment: bus.Environment);
        app.WaitForIntro();
        using var orca = ScreenReader.Start(bus, display);

        var heard = orca.WaitToHear("Noughts and Crosses push button.", seconds: 30);
        foreach (var game in new[] { "Connect Four", "Battleships", "Hangman" })
        {
            app.Key("Tab");
            heard = orca.WaitToHear(game + " push button.", heard + 1);
        }
    }

    /// <summary>
    /// The player drops coins by keys into columns chosen from what was heard: the test keeps the
    /// board from the spoken words alone, and each computer's move must land where they say it can.
    /// </summary>
    [SkippableFact]
    public void Playing_Connect_Four_against_the_computer_the_player_hears_its_moves_and_the_result()
    {
        ScreenReader.RequireTools();
        using var bus = AccessibilityBus.Start(enabled: true);
        using var app = AppWindow.Open(display, ScreenNames.StartMenu, environment: bus.Environment);
        app.WaitForIntro();
        using var orca = ScreenReader.Start(bus, display);

        var heard = orca.WaitToHear("Noughts and Crosses push button.", seconds: 30);
        app.Key("Tab");
        heard = orca.WaitToHear("Connect Four push button.", heard + 1);
        app.Key("Return");
        heard = orca.WaitToHear("P1 vs CPU (Easy) push button.", heard + 1);
        app.Key("Return");
        heard = orca.WaitToHear("Player 1's turn.", heard + 1);
        heard = orca.WaitToHear("Column 4: no coins, next coin lands in row 1.", heard);
        heard = orca.WaitToHear("Empty.", heard + 1);

        // What Orca said goes to the test's output, passed or failed, for a reader of the run to hear it too.
        try
        {
            var heights = new int[8];
            var at = 4;
            var computerMoves = 0;
            string? result = null;
            while (result is null)
            {
                Assert.True(heights.Sum() < 42, "The board is full and no result was heard:\n" + string.Join('\n', orca.Spoken));
                var target = Preferred.FirstOrDefault(c => heights[c] < 5, Preferred.First(c => heights[c] < 6));
                while (at != target)
                {
                    app.Key(at < target ? "Right" : "Left");
                    at = HearColumn(orca, ref heard);
                }

                app.Key("Return");
                heights[at]++;

                // The coin lands on top of the player's column, as its description says, unless it wins
                // and the focus goes to the buttons below the result first.
                heard = orca.WaitToHear(s => Coins().IsMatch(s) || Result().IsMatch(s), "the column's new coins or the result", heard + 1);
                if (!Result().IsMatch(orca.Spoken[heard]))
                {
                    Assert.EndsWith("red", orca.Spoken[heard], StringComparison.Ordinal);
                    Assert.Equal(heights[at], orca.Spoken[heard].Split(", ").Length);
                    heard = orca.WaitToHear(s => ComputerMove().IsMatch(s) || Result().IsMatch(s), "the computer's move or the result", heard + 1);
                    if (ComputerMove().Match(orca.Spoken[heard]) is { Success: true } move)
                    {
                        var column = int.Parse(move.Groups[1].Value, CultureInfo.InvariantCulture);
                        Assert.Equal(heights[column] + 1, int.Parse(move.Groups[2].Value, CultureInfo.InvariantCulture));
                        heights[column]++;
                        computerMoves++;
                        heard = orca.WaitToHear(s => s == "Player 1's turn." || Result().IsMatch(s), "the player's turn or the result", heard + 1);
                    }
                }

                result = Result().IsMatch(orca.Spoken[heard]) ? orca.Spoken[heard] : null;

                // A column the player just filled has no button left to hold the focus: find where it went.
                if (heights[at] == 6 && result is null)
                {
                    app.Key("Left");
                    at = HearColumn(orca, ref heard);
                }
            }

            Assert.True(computerMoves > 0, "No computer's move was heard");
        }
        finally
        {
            output.WriteLine(string.Join('\n', orca.Spoken));
        }
    }

    /// <summary>The desktop turns the accessibility bus on while the app runs, then off: the app joins it, then leaves.</summary>
    [SkippableFact]
    public void An_accessibility_bus_turned_on_after_the_start_is_joined_and_left_when_turned_off()
    {
        ScreenReader.RequireTools();
        using var bus = AccessibilityBus.Start(enabled: false);
        using var app = AppWindow.Open(display, ScreenNames.StartMenu, environment: bus.Environment);
        app.WaitForIntro();
        Assert.DoesNotContain(app.LogLines, l => l.StartsWith("Accessibility bus: registered", StringComparison.Ordinal));

        bus.Enable(true);
        app.WaitForLog(l => l.StartsWith("Accessibility bus: registered", StringComparison.Ordinal), "the app joining the bus");
        using (var orca = ScreenReader.Start(bus, display))
        {
            var heard = orca.WaitToHear("Noughts and Crosses push button.", seconds: 30);
            app.Key("Tab");
            orca.WaitToHear("Connect Four push button.", heard + 1);
        }

        bus.Enable(false);
        app.WaitForLog("Accessibility bus: switched off");
    }

    /// <summary>The column the focus came to, by its name and then its description, both read as the focus arrives.</summary>
    private static int HearColumn(ScreenReader orca, ref int heard)
    {
        heard = orca.WaitToHear(s => ColumnLine().IsMatch(s), "a column's name", heard + 1);
        var column = int.Parse(ColumnLine().Match(orca.Spoken[heard]).Groups[1].Value, CultureInfo.InvariantCulture);
        heard = orca.WaitToHear(s => s == "Empty." || s.StartsWith("From the bottom: ", StringComparison.Ordinal), "the column's coins", heard + 1);
        return column;
    }

    /// <summary>A column's coins as they change under the focus; read as the focus arrives, they end with a full stop.</summary>
    [GeneratedRegex(@"^From the bottom: (red|yellow)(, (red|yellow))*$")]
    private static partial Regex Coins();

    [GeneratedRegex(@"^Column ([1-7]): ")]
    private static partial Regex ColumnLine();

    [GeneratedRegex(@"^CPU played column ([1-7]), row ([1-6])\.$")]
    private static partial Regex ComputerMove();

    /// <summary>The result as the game announces it, with the line under it.</summary>
    [GeneratedRegex(@"^(Player [12] won! Four in a row [^.]+|The game was a draw\.\.\. Board full, no line of four)\.$")]
    private static partial Regex Result();
}
