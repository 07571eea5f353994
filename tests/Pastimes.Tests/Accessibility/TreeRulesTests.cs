/*
 * Opens screens from a walk string such as "Hangman: lost" and checks the accessibility tree each
 * one gives. Walks lists the strings, Open turns one into a host played to that point, and the
 * theory gathers every fault before it asserts, so a failing walk reports them together above a
 * dump of the tree. The facts after it pin down single cases: a layer alone in the window,
 * Hangman's keys gone once its result shows, and what a slider and a toggle report. Walks and Open
 * must agree: the text after ": " is either a step that Open's switch knows or the name of a
 * control to press.
 */
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Hangman;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Accessibility;

/// <summary>
/// Every screen of the app, and the panes and layers a player opens on it, read as a screen
/// reader reads them: every control named, siblings told apart, and nothing there that a player
/// could not reach.
/// </summary>
public sealed class TreeRulesTests
{
    private static readonly string[] BoardGames = [ScreenNames.NoughtsAndCrosses, ScreenNames.ConnectFour, ScreenNames.Battleships];

    /// <summary>Each screen settled, then each pane or layer that opens on it, and a board game played to its end.</summary>
    public static TheoryData<string> Walks()
    {
        var walks = new TheoryData<string>();
        // A bare screen name gives Open an empty step, so a screen added to the catalogue is
        // checked with no change here.
        foreach (var screen in Screens.Catalog().Names)
        {
            walks.Add(screen);
        }

        foreach (var game in BoardGames)
        {
            // These four have no case in Open's switch: the text after the colon is pressed as a
            // control's name, so it must match the button exactly.
            walks.Add(game + ": How To Play");
            walks.Add(game + ": Play Over The Network");
            walks.Add(game + ": P1 vs CPU (Easy)");
            walks.Add(game + ": P1 vs P2");
        }

        // Only these two games can take ": won". Open's unguarded "won" case drops discs in
        // columns, so another game needs a case of its own there first.
        walks.Add(ScreenNames.NoughtsAndCrosses + ": won");
        walks.Add(ScreenNames.ConnectFour + ": won");
        walks.Add("Hangman: Choose category");
        walks.Add("Hangman: playing");
        walks.Add("Hangman: lost");
        walks.Add("Start Menu: advert");
        return walks;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_tree_holds_to_the_rules(string walk)
    {
        var host = Open(walk);
        var snapshot = AccessTree.Snapshot(host);

        var faults = new List<string>();
        foreach (var node in AccessTree.All(snapshot))
        {
            // The name is trimmed first, so one made of spaces counts as none.
            if (node.Has(AccessStates.Focusable) && node.Name.Trim().Length == 0)
            {
                faults.Add($"a focusable {node.Role} has no name");
            }

            // Table cells are left out, so cells may share a name. Among the rest, children named
            // "Play", "Play" and "Menu" give one fault: 2 children named 'Play'.
            var twins = snapshot.ChildrenOf(node)
                .Where(static child => child.Role != AccessRole.TableCell)
                .GroupBy(static child => child.Name)
                .Where(static names => names.Count() > 1);
            faults.AddRange(twins.Select(names => $"'{node.Name}' holds {names.Count()} children named '{names.Key}'"));

            // A list scrolls what it holds out of its box; anything else holds its children inside it,
            // where a reader exploring by position looks for them.
            if (node.Role != AccessRole.List)
            {
                faults.AddRange(snapshot.ChildrenOf(node)
                    .Where(child => !Holds(node.Bounds, child.Bounds))
                    .Select(child => $"'{child.Name}' at {child.Bounds} lies outside '{node.Name}' at {node.Bounds}"));
            }
        }

        // The loop above reads only what is in the tree; this goes the other way, from the live
        // elements to their nodes.
        faults.AddRange(Unreachable(host.Runtime, snapshot));
        // A focused element that is itself hidden is no fault here; only one that should be shown
        // and has no focused node in the snapshot is.
        if (host.Runtime.Focused is { } focused && snapshot.Focused is null && focused.ShownInTree)
        {
            faults.Add($"the focus is on '{focused.Name}', which the tree leaves out");
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\n" + AccessTree.Dump(snapshot));
    }

    [Fact]
    public void While_a_layer_is_open_the_window_holds_it_alone()
    {
        var host = Open(ScreenNames.ConnectFour + ": How To Play");

        var snapshot = AccessTree.Snapshot(host);

        // The root must have the dialog as its one child, so the board and the start pane behind
        // it have to be gone, not merely marked.
        var only = Assert.Single(snapshot.ChildrenOf(snapshot.Root!));
        Assert.Equal(AccessRole.Dialog, only.Role);
        // The focus has to have moved onto a button, and with the dialog the root's only child,
        // that button lies inside it.
        Assert.Contains(AccessTree.All(snapshot), static n => n.Role == AccessRole.PushButton && n.Has(AccessStates.Focused));
    }

    [Fact]
    public void Hangman_s_result_pane_takes_the_letter_keys_out_of_the_tree()
    {
        var host = Open("Hangman: playing");
        // Shows that the Q key has a node to begin with; without this the check for its absence
        // below could pass on a tree that never had it.
        Assert.True(AccessTree.Holds(AccessTree.Snapshot(host), "Q: not guessed"));

        // None of these letters is in CAT AND DOG. X was already guessed by the "playing" step, so
        // the wrong letters come to six in all: X, Q, Z, J, V and W.
        host.Guess("QXZJVW");
        var snapshot = host.Runtime.Accessibility.Take().Snapshot;

        Assert.DoesNotContain(AccessTree.All(snapshot), static n => n.Name.StartsWith("Q: ", StringComparison.Ordinal));
        Assert.True(AccessTree.Holds(snapshot, "Play again"), AccessTree.Dump(snapshot));
    }

    [Fact]
    public void A_slider_gives_its_value_and_range_and_a_toggle_its_state()
    {
        var host = TestHost.Open(ScreenNames.Settings);
        var snapshot = AccessTree.Snapshot(host);

        var volume = AccessTree.Named(snapshot, "Volume");
        Assert.Equal(AccessRole.Slider, volume.Role);
        // The current value is read from the slider itself, so the test holds whatever volume a
        // new host starts with; the other three numbers are fixed.
        Assert.Equal(new AccessValue(host.Find("Volume Slider").Slider!.Value, 0, 100, 5), volume.Value);
        var music = AccessTree.Named(snapshot, "Music");
        Assert.Equal(AccessRole.ToggleButton, music.Role);
        Assert.True(music.CanPress);
        Assert.True(music.Has(AccessStates.Checked));
    }

    /// <summary>Every element given a node that is in the snapshot though hidden or below the top layer.</summary>
    private static IEnumerable<string> Unreachable(Runtime runtime, AccessSnapshot snapshot)
    {
        // With no layer open this is null, and only the hidden elements are looked for.
        var layer = runtime.TopLayer;
        foreach (var root in new[] { runtime.Screen, runtime.Kept, runtime.Overlay })
        {
            foreach (var element in Descendants(root))
            {
                // The screen element holds the layers' surroundings and would count as behind any
                // layer, so it is passed over, as are elements with no id or with no node in this
                // snapshot.
                if (element == runtime.Screen || element.AccessId == 0 || snapshot.Node(element.AccessId) is null)
                {
                    continue;
                }

                if (!element.ShownInTree)
                {
                    yield return $"'{element.Name}' is hidden yet in the tree";
                }
                else if (layer is not null && !IsWithin(element, layer))
                {
                    yield return $"'{element.Name}' is behind '{layer.Name}' yet in the tree";
                }
            }
        }
    }

    /// <summary>Within half a unit each way, for boxes worked out from centres and sizes.</summary>
    private static bool Holds(AccessBounds outer, AccessBounds inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// Depth first, each element before its children and the root included, so the three roots are
    /// looked at as well as what they hold.
    /// </summary>
    private static IEnumerable<Element> Descendants(Element root) =>
        root.Children.SelectMany(Descendants).Prepend(root);

    /// <summary>
    /// Climbs the parents from the element itself, so a layer counts as within itself and is not
    /// reported as behind itself.
    /// </summary>
    private static bool IsWithin(Element element, Element ancestor)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Builds the state a walk names: opens the screen, lets it settle, takes the step, then lets
    /// the result settle. Each call makes a new host, so walks share no state.
    /// </summary>
    private static TestHost Open(string walk)
    {
        // Splits at the first ": ". "Hangman: lost" has it at 7, giving "Hangman" and, from 9 on,
        // "lost"; a name without it gives -1 and an empty step.
        var (screen, step) = walk.IndexOf(": ", StringComparison.Ordinal) is var at and >= 0 ? (walk[..at], walk[(at + 2)..]) : (walk, "");
        TestHost host;
        // Hangman's steps guess letters, so they need a known phrase. Bare "Hangman" has no step
        // and opens like any other screen.
        if (screen == ScreenNames.Hangman && step.Length > 0)
        {
            host = HangmanScreen.Open("CAT AND DOG");
            // Choose Category is pressed later on the pane that comes before play, so this step
            // must not start the game.
            if (step != "Choose category")
            {
                host.PressPlay();
            }
        }
        else
        {
            host = step == "advert" ? TestHost.OpenWithOverlayAdverts(screen) : TestHost.Open(screen);
        }

        // Fleets and the computer's moves drawn from the one seed.
        host.Random.Afterwards ??= new Random(TestSeed.Base);
        // The opening animations play out before any step presses a control.
        host.Advance(seconds: 1.5);
        switch (step)
        {
            case "":
                break;
            case "Choose category":
                host.Press("Choose Category");
                break;
            case "playing":
                // C and A are in the phrase and X is not, so the tree is read with both right and
                // wrong guesses on the keys.
                host.Guess("CAX");
                break;
            case "lost":
                host.Guess("QXZJVW");
                break;
            case "won" when screen == ScreenNames.NoughtsAndCrosses:
                host.Press("P1 vs P2");
                // The players take turns: the first gets cells 1, 2 and 3 of row 1 with the first,
                // third and fifth presses, while the second has only two in row 2.
                foreach (var square in new[] { "Row 1 Cell 1", "Row 2 Cell 1", "Row 1 Cell 2", "Row 2 Cell 2", "Row 1 Cell 3" })
                {
                    host.Press(square);
                }

                break;
            case "won":
                host.Press("P1 vs P2");
                // Player 1 drops in column 1 on turns 1, 3, 5 and 7 and so stacks four; player 2
                // has three in column 2 by then.
                foreach (var column in new[] { 1, 2, 1, 2, 1, 2, 1 })
                {
                    host.Press("Drop " + column);
                    host.Advance(seconds: 1);
                }

                break;
            case "advert":
                AdvertOverlay.Build(host.Runtime.Overlay, "Connect Four", testMode: true);
                break;
            default:
                // Any step not listed above is taken as a control's name, which is how "How To
                // Play" and the mode buttons get here.
                host.Press(step);
                break;
        }

        // Gives the pane, layer or result time to finish appearing, since the bounds are compared
        // as they stand in the snapshot.
        host.Advance(seconds: 3);
        return host;
    }
}
