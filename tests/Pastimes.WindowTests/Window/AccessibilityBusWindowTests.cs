using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// The app on Linux's accessibility bus, read by a client we did not write (pyatspi), on a session
/// bus and an accessibility bus of the test's own; and, with no session bus, no bus touched at all.
/// </summary>
[Trait("Category", "Window")]
public sealed class AccessibilityBusWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void A_screen_reader_client_finds_the_start_menu_buttons_and_presses_one_by_its_action()
    {
        AccessibilityBus.RequireTools();
        using var bus = AccessibilityBus.Start(enabled: true);
        using var app = AppWindow.Open(display, ScreenNames.StartMenu, environment: bus.Environment);
        app.WaitForIntro();

        var client = Path.Combine(AppContext.BaseDirectory, "Window", "Clients", "atspi_start_menu.py");
        var (exitCode, output) = Processes.Run(AccessibilityBus.Python, client, bus.Environment);
        Assert.True(exitCode == 0, "The pyatspi client failed: " + output + app.Errors);
        Assert.Contains("push button: Connect Four", output, StringComparison.Ordinal);
        Assert.Contains("pressed Noughts and Crosses", output, StringComparison.Ordinal);
        app.WaitForLog("Screen loaded: Noughts And Crosses");
    }

    /// <summary>
    /// Each screen and pane a player reaches, as the screen to start on and the buttons a listener
    /// presses after it, by the names read. The elements named last (by the start of their names)
    /// draw what the game picks at random or takes from the machine (a category, a phrase, your own
    /// fleet, the user's name), which the layout's own run has otherwise: only their place is held to it.
    /// </summary>
    public static TheoryData<string, string[], string[]> Walks()
    {
        var walks = new TheoryData<string, string[], string[]>
        {
            { ScreenNames.StartMenu, [], [] },
            { ScreenNames.StartMenu, ["Connect Four"], [] },
            { ScreenNames.Settings, [], [] },
            { ScreenNames.Settings, ["Music", "Show test adverts"], [] },
            { ScreenNames.Hangman, [], ["CategoryDisplay"] },
            { ScreenNames.Hangman, ["How to play"], [] },
            { ScreenNames.Hangman, ["Choose category", "Animals", "Choose category"], [] },
            { ScreenNames.Hangman, ["Play"], ["HangmanCategoryDisplay", "HangmanPhraseBoard"] },

            // Two players on one computer to a win, to read each result.
            { ScreenNames.NoughtsAndCrosses, ["P1 vs P2", "Row 1, column 1: empty", "Row 2, column 1: empty", "Row 1, column 2: empty", "Row 2, column 2: empty", "Row 1, column 3: empty"], [] },
            { ScreenNames.ConnectFour, ["P1 vs P2", "Column 1:*", "Column 2:*", "Column 1:*", "Column 2:*", "Column 1:*", "Column 2:*", "Column 1:*"], [] },
        };

        foreach (var game in new[] { ScreenNames.NoughtsAndCrosses, ScreenNames.ConnectFour, ScreenNames.Battleships })
        {
            walks.Add(game, [], []);
            walks.Add(game, ["How to play"], []);
            walks.Add(game, ["Play over the network"], ["NetworkStatusDisplay"]);
            walks.Add(game, ["P1 vs CPU (Easy)"], game == ScreenNames.Battleships ? ["Defence Row "] : []);
        }

        return walks;
    }

    /// <summary>
    /// Every control the client reads is one the layout draws there, under the name drawn on it,
    /// with its state; every text it reads is drawn there; and every control a click could take is
    /// in the tree.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Walks))]
    public void A_screen_reader_client_reads_each_screen_as_it_is_drawn(string screen, string[] presses, string[] readFromGame)
    {
        AccessibilityBus.RequireTools();
        using var bus = AccessibilityBus.Start(enabled: true);

        // A window of another shape than the canvas, so the picture is scaled and letterboxed, as the extents must be.
        using var app = AppWindow.Open(display, screen, 1000, 700, environment: bus.Environment);
        var client = AtSpiClient.Run(bus, "atspi_screens.py", presses);
        Assert.True(client.ExitCode == 0, "The pyatspi client failed: " + client.Output + app.Errors);
        var (drawn, reached) = DrawnScreen.Of(screen, presses, app, readFromGame);

        var faults = new List<string>();
        var window = client.Nodes.Single(static n => n.Depth == 1);
        if (window.Role != "frame" || window.Name != "Pastimes" || window.Description != reached || !Near(window.Extents, DrawnScreen.CanvasBox(app)))
        {
            faults.Add($"the window reads as {window} ({window.Description}), not the frame 'Pastimes' of '{reached}' at [{string.Join(", ", DrawnScreen.CanvasBox(app))}]");
        }

        // Games that other tests host on this machine's network may be listed; the layout's run sees none.
        foreach (var node in client.Nodes.Where(static n => n.Depth >= 2 && n.Parent != "Games found"))
        {
            faults.AddRange(Mismatches(node, drawn));
        }

        foreach (var control in drawn.Where(static d => d.Reachable))
        {
            if (!client.Nodes.Any(n => n.Name == control.Name && Near(n.Extents, control.Box)))
            {
                faults.Add($"the drawn {control} is not in the tree");
            }
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\nThe tree the client read:\n" + client.Tree + "\nWhat the layout draws:\n" + string.Join('\n', drawn));
    }

    /// <summary>
    /// The client plays a whole game against the computer from the cells' names and their press
    /// actions alone; the app's own log says each press landed on the square the client meant and
    /// the computer moved as often as the client heard it.
    /// </summary>
    [SkippableFact]
    public void A_screen_reader_client_plays_noughts_and_crosses_against_the_computer_to_its_result()
    {
        AccessibilityBus.RequireTools();
        using var bus = AccessibilityBus.Start(enabled: true);
        using var app = AppWindow.Open(display, ScreenNames.NoughtsAndCrosses, environment: bus.Environment);
        var client = AtSpiClient.Run(bus, "atspi_noughts_and_crosses.py");
        Assert.True(client.ExitCode == 0, "The pyatspi client failed: " + client.Output + app.Errors);

        var lines = client.Output.Split('\n');
        var played = lines.Where(static l => l.StartsWith("played ", StringComparison.Ordinal))
            .Select(static l => l.Replace("played row ", "Row ", StringComparison.Ordinal).Replace(", column ", " Cell ", StringComparison.Ordinal));
        var pressed = app.LogLines.Where(static l => l.StartsWith("In GameSquareClicked. squareName = ", StringComparison.Ordinal))
            .Select(static l => l["In GameSquareClicked. squareName = ".Length..]);
        Assert.Equal(played, pressed);
        var computer = lines.Count(static l => l.StartsWith("CPU played ", StringComparison.Ordinal));
        Assert.True(computer >= 2, "The client heard the computer move " + computer + " times: " + client.Output);
        Assert.Equal(computer, app.LogLines.Count(static l => l == "In MoveCPU"));
        Assert.Contains(lines, static l => l is "result: Player 1 won!" or "result: Player 2 won!" or "result: The game was a draw...");
    }

    /// <summary>
    /// The client picks a category and guesses letters by the keys' names to the end; the phrase
    /// the app's log says it drew last decides which guesses were right and how the game ended.
    /// </summary>
    [SkippableFact]
    public void A_screen_reader_client_plays_hangman_to_its_result()
    {
        AccessibilityBus.RequireTools();
        using var bus = AccessibilityBus.Start(enabled: true);
        using var app = AppWindow.Open(display, ScreenNames.Hangman, environment: bus.Environment);
        var client = AtSpiClient.Run(bus, "atspi_hangman.py");
        Assert.True(client.ExitCode == 0, "The pyatspi client failed: " + client.Output + app.Errors);

        // A phrase is drawn as the screen opens and again for the chosen category: the last is played.
        var phrase = app.LogLines.Last(static l => l.StartsWith("hangmanPhrase = ", StringComparison.Ordinal))["hangmanPhrase = ".Length..].ToUpperInvariant();
        var guesses = client.Output.Split('\n').Where(static l => l.StartsWith("guessed ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(guesses);
        foreach (var guess in guesses)
        {
            var letter = guess["guessed ".Length];
            Assert.Equal($"guessed {letter}: {(phrase.Contains(letter, StringComparison.Ordinal) ? "right" : "wrong")}", guess);
        }

        var won = phrase.Where(char.IsAsciiLetterUpper).All(c => guesses.Any(g => g["guessed ".Length] == c));
        Assert.Contains(won ? "result: You win!" : "result: Out of guesses", client.Output, StringComparison.Ordinal);
        app.WaitForLog(won ? "You Win" : "You Lose");
    }

    /// <summary>Where a node read over the bus differs from what the layout draws at its place.</summary>
    private static IEnumerable<string> Mismatches(AtSpiNode node, IReadOnlyList<DrawnThing> drawn)
    {
        var kind = node.Role switch
        {
            "push button" or "list item" => "button",
            "table cell" => "cell",
            "toggle button" => "toggle",
            "slider" => "slider",
            "entry" => "text field",
            "label" => "text",
            _ => null,
        };
        if (kind is null)
        {
            yield break;
        }

        if (!node.Has("visible"))
        {
            yield return $"{node} is not visible";
        }

        var there = drawn.Where(d => d.Kind == kind && Near(node.Extents, d.Box)).ToList();
        var thing = there.FirstOrDefault(d => d.Name == node.Name) ?? there.FirstOrDefault(d => d.ReadFromGame && SamePlace(d.Name, node.Name));
        if (thing is null)
        {
            var byName = drawn.Where(d => d.Name == node.Name).Select(static d => d.ToString()).DefaultIfEmpty("nothing of that name").ToList();
            yield return $"{node}: the layout draws no {kind} of that name there; it draws {string.Join(", ", byName)}";
            yield break;
        }

        if (node.Name.Trim().Length == 0)
        {
            yield return $"{node} has no name";
        }

        if (node.Description != thing.Description && !thing.ReadFromGame)
        {
            yield return $"{node} reads the description '{node.Description}', where the layout gives '{thing.Description}'";
        }

        if (kind == "text")
        {
            yield break;
        }

        if (node.Has("enabled") != thing.Enabled || node.Has("sensitive") != thing.Enabled)
        {
            yield return $"{node} is {(thing.Enabled ? "" : "not ")}enabled in the layout";
        }

        if (node.Has("focused") != thing.Focused)
        {
            yield return $"{node} is {(thing.Focused ? "" : "not ")}focused in the layout";
        }

        if (node.Has("checked") != thing.Checked)
        {
            yield return $"{node} is {(thing.Checked ? "" : "not ")}on in the layout";
        }

        if (node.Has("selected") != thing.Selected)
        {
            yield return $"{node} is {(thing.Selected ? "" : "not ")}selected in the layout";
        }

        if (!node.Actions.SequenceEqual(thing.Pressable ? ["press"] : []))
        {
            yield return $"{node} has the actions [{string.Join(", ", node.Actions)}], where the layout's {thing.Kind} {(thing.Pressable ? "has one press" : "has none")}";
        }
    }

    /// <summary>For what the game picks: the same words before a colon ("Phrase", "Row 2, column 1"), where there is one.</summary>
    private static bool SamePlace(string drawn, string read) =>
        drawn.IndexOf(':', StringComparison.Ordinal) is var colon and >= 0
            ? read.StartsWith(drawn[..(colon + 1)], StringComparison.Ordinal)
            : read.Length > 0;

    /// <summary>Within two pixels each way: the bus carries whole pixels, the layout halves.</summary>
    private static bool Near(int[]? extents, int[] box) =>
        extents is { Length: 4 } && extents.Zip(box).All(static p => Math.Abs(p.First - p.Second) <= 2);

    /// <summary>A session bus whose accessibility bus is off: the app asks once and connects to nothing more.</summary>
    [SkippableFact]
    public void With_the_accessibility_bus_off_the_app_never_connects_to_it()
    {
        AccessibilityBus.RequireTools();
        using var bus = AccessibilityBus.Start(enabled: false);
        var connects = Traced(bus.Environment);
        Assert.Contains(connects, c => c.Contains(bus.SessionSocket, StringComparison.Ordinal));
        Assert.DoesNotContain(connects, c => c.Contains("at-spi", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void With_no_session_bus_the_app_opens_no_bus_connection()
    {
        AccessibilityBus.RequireTools();
        var connects = Traced(new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = "" });
        Assert.Contains(connects, c => c.Contains("X11-unix", StringComparison.Ordinal));
        Assert.DoesNotContain(connects, c => c.Contains("bus", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The unix sockets the app connected to in its first seconds on the start menu, as strace saw them.</summary>
    private List<string> Traced(IReadOnlyDictionary<string, string> environment)
    {
        var trace = Path.Combine(Directory.CreateTempSubdirectory("pastimes-trace-").FullName, "connect.txt");
        var package = AppLauncher.Package;
        var traced = package with
        {
            FileName = "/usr/bin/strace",
            LeadingArguments = ["-f", "-e", "trace=connect", "-o", trace, package.FileName, .. package.LeadingArguments],
        };
        using (var app = AppWindow.Open(display, ScreenNames.StartMenu, environment: environment, launcher: traced))
        {
            app.WaitForIntro();
            app.WaitUntilQuiet();

            // The app leaves as on a shutdown, so strace ends with it and has written everything.
            var pid = app.Process.Id;
            var child = File.ReadAllText($"/proc/{pid}/task/{pid}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries).First();
            Processes.Run("kill", "-TERM " + child);
            Assert.NotNull(app.WaitForExit(15));
        }

        return File.ReadLines(trace).Where(l => l.Contains("AF_UNIX", StringComparison.Ordinal)).ToList();
    }
}
