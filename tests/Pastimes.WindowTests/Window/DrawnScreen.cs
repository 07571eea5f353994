using System.Numerics;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>An element of the layout a player can see: what it is, what it reads, where it is in the window, and its state.</summary>
internal sealed record DrawnThing(Element Element, string Kind, string Name, string Description, int[] Box, bool Enabled, bool Focused, bool Checked, bool Selected, bool Pressable, bool Reachable, bool ReadFromGame)
{
    public override string ToString() => $"{Kind} '{Name}' ({Element.Name}) at [{string.Join(", ", Box)}]";
}

/// <summary>
/// What a screen draws, read from the real layout in a headless runtime brought to the same
/// point by the same presses: its controls and its texts with their boxes in window pixels.
/// </summary>
internal static class DrawnScreen
{
    /// <summary>
    /// The screen opened, its animations played out, then each named control pressed in turn as a
    /// press on the bus does it; the names are the ones drawn (or the layout gives) on the control, or
    /// their start when they end in '*'.
    /// </summary>
    public static (IReadOnlyList<DrawnThing> Things, string Screen) Of(string screen, IEnumerable<string> presses, AppWindow window, IReadOnlyList<string> readFromGame)
    {
        lock (Layout.OneAtATime)
        {
            var host = TestHost.Open(screen, UseShippedPhrases);
            host.Advance(3);
            foreach (var name in presses)
            {
                var things = Read(host.Runtime, window, readFromGame);
                var control = things.Where(t => t.Kind != "text" && (name.EndsWith('*') ? t.Name.StartsWith(name[..^1], StringComparison.Ordinal) : t.Name == name)).ToList();
                Assert.True(control.Count == 1, $"The layout draws {control.Count} controls reading '{name}':\n{string.Join('\n', things)}");
                Assert.True(host.Runtime.Press(control[0].Element), $"'{name}' could not be pressed in the layout");
                host.Advance(3);
            }

            return (Read(host.Runtime, window, readFromGame), host.Runtime.CurrentScreenName);
        }
    }

    /// <summary>Where the picture of the whole canvas lies in the window.</summary>
    public static int[] CanvasBox(AppWindow window) => WindowBox(window, Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height) / 2);

    /// <summary>The phrase files the package ships, as the app reads them, and a seeded draw for the rest.</summary>
    private static void UseShippedPhrases(TestHost host)
    {
        host.Random.Afterwards = new Random(TestSeed.Base);
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "HangmanPhrases")))
        {
            host.Resources.Files["HangmanPhrases/" + Path.GetFileName(file)] = File.ReadAllText(file);
        }
    }

    private static List<DrawnThing> Read(Runtime runtime, AppWindow window, IReadOnlyList<string> readFromGame)
    {
        var things = new List<DrawnThing>();
        var layer = runtime.TopLayer;
        foreach (var root in layer is not null ? [layer] : new[] { runtime.Screen, runtime.Kept })
        {
            Collect(root, runtime, window, readFromGame, things);
        }

        return things;
    }

    private static void Collect(Element element, Runtime runtime, AppWindow window, IReadOnlyList<string> readFromGame, List<DrawnThing> into)
    {
        if (!element.Shown || element.IsDestroyed)
        {
            return;
        }

        // A board's cell is one whether or not it can be pressed: a cell of your own map is only read.
        var kind = element.Accessible is { Role: AccessRole.TableCell } ? "cell"
            : element.Accessible is { Role: AccessRole.Label } ? "text"
            : element.TextField is not null ? "text field"
            : element.Slider is not null ? "slider"
            : element.Toggle is not null ? "toggle"
            : element.Button is not null ? "button"
            : element.Text is { Value.Length: > 0 } ? "text"
            : null;
        if (kind is not null)
        {
            var access = element.Accessible;
            var drawn = kind == "text field" ? element.TextField!.Placeholder : element.FindText()?.Value ?? "";
            var name = access?.NameFrom?.Invoke() ?? access?.Name ?? drawn;
            var enabled = element.Button is not { Interactable: false } && element.Toggle is not { Interactable: false }
                && element.Slider is not { Interactable: false } && element.TextField is not { Interactable: false };
            var centre = element.WorldCentre;

            // A control is reachable when a click at its middle takes it, as for a player.
            var reachable = kind != "text" && runtime.ElementAt(centre) == element;
            into.Add(new DrawnThing(
                element,
                kind,
                name,
                access?.DescriptionFrom?.Invoke() ?? access?.Description ?? "",
                WindowBox(window, centre, element.Size * element.WorldScale / 2),
                enabled,
                runtime.Focused == element,
                element.Toggle is { IsOn: true },
                access is { Selected: true },
                Pressable: element.Button is not null || element.Toggle is not null,
                reachable,
                readFromGame.Any(p => element.Name.StartsWith(p, StringComparison.Ordinal))));
        }

        foreach (var child in element.Children)
        {
            Collect(child, runtime, window, readFromGame, into);
        }
    }

    /// <summary>A box of canvas points, by its centre and half its size, as window pixels: left, top, width, height.</summary>
    private static int[] WindowBox(AppWindow window, Vector2 centre, Vector2 half)
    {
        var topLeft = window.ToWindow(centre + new Vector2(-half.X, half.Y));
        var bottomRight = window.ToWindow(centre + new Vector2(half.X, -half.Y));
        return [(int)topLeft.X, (int)topLeft.Y, (int)(bottomRight.X - topLeft.X), (int)(bottomRight.Y - topLeft.Y)];
    }
}
