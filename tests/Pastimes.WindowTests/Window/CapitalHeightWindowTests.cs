using System.Numerics;
using Raylib_cs;

namespace Pastimes.Tests.Window;

/// <summary>
/// The board games in the smallest window, 640 × 360, measured on the app's own screenshots: the
/// first capital (or digit) of every text a player sees stands at least 12 pixels high.
/// </summary>
[Trait("Category", "Window")]
public sealed class CapitalHeightWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 640;
    private const int Height = 360;
    private const int MinPixels = 12;

    /// <summary>Each screen and pane, and the presses that reach it from the screen's opening.</summary>
    public static TheoryData<string, string[]> Views() => new()
    {
        { "Noughts And Crosses", [] },
        { "Noughts And Crosses", ["How To Play"] },
        { "Noughts And Crosses", ["P1 vs CPU (Easy)"] },
        { "Noughts And Crosses", ["P1 vs P2", "Row 1 Cell 1", "Row 2 Cell 1", "Row 1 Cell 2", "Row 2 Cell 2", "Row 1 Cell 3"] },
        { "Connect Four", [] },
        { "Connect Four", ["How To Play"] },
        { "Connect Four", ["P1 vs P2", "Drop 1", "Drop 2", "Drop 1", "Drop 2", "Drop 1", "Drop 2", "Drop 1"] },
        { "Battleships", [] },
        { "Battleships", ["How To Play"] },
        { "Battleships", ["P1 vs CPU (Easy)"] },
        { "Battleships", ["P1 vs P2"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void Every_capital_stands_twelve_pixels_high(string screen, string[] presses)
    {
        var layout = Layout.Of(screen, play: presses);
        using var app = AppWindow.Open(display, screen, Width, Height);
        app.WaitForLog("Screen loaded: " + screen);
        Thread.Sleep(1500);
        foreach (var name in presses)
        {
            app.Click(layout[name]);
            Thread.Sleep(500);
        }

        // The pointer rests in a corner, so no hover colours a text's backdrop.
        app.Click(new Vector2(-639, -359));
        var shot = app.ScreenshotWhenStill();

        var measured = new List<string>();
        var small = new List<string>();
        foreach (var (name, value, centre, size, colour) in layout.ShownTexts())
        {
            if (!char.IsAsciiLetterUpper(value[0]) && !char.IsAsciiDigit(value[0]))
            {
                continue;
            }

            var height = FirstGlyphHeight(shot, app, centre, size, colour);
            measured.Add($"{name} {height}");
            if (height < MinPixels)
            {
                small.Add($"'{name}' (\"{value}\"): its first capital is {height} px high");
            }
        }

        Assert.True(measured.Count >= 3, $"Too few texts measured ({string.Join(", ", measured)}): {shot.Path}");
        Assert.True(small.Count == 0, string.Join('\n', small) + "\n" + shot.Path);
    }

    /// <summary>
    /// The height in pixels of the leftmost glyph inside a text's box: the ink joined to the
    /// leftmost ink pixel (the topmost in its column), so neither the next letter nor the next line
    /// counts. Ink is a pixel at least halfway from the box's commonest colour (its backdrop) to the
    /// text's.
    /// </summary>
    private static int FirstGlyphHeight(Screenshot shot, AppWindow app, Vector2 centre, Vector2 size, Pastimes.Platform.Colour ink)
    {
        var topLeft = app.ToWindow(centre + new Vector2(-size.X / 2, size.Y / 2));
        var bottomRight = app.ToWindow(centre + new Vector2(size.X / 2, -size.Y / 2));

        // A button's lip lies along the bottom of its label's box: a few pixels off each edge keep it out.
        var (left, right) = (Math.Max(0, (int)topLeft.X), Math.Min(shot.Width - 1, (int)bottomRight.X));
        var (top, bottom) = (Math.Max(0, (int)topLeft.Y + 2), Math.Min(shot.Height - 1, (int)bottomRight.Y - 2));
        var backdrop = Commonest(shot, left, right, top, bottom);
        var full = Distance(backdrop, ink);
        bool IsInk(int x, int y) =>
            x >= left && x <= right && y >= top && y <= bottom && full > 0 && Distance(backdrop, shot.Pixel(x, y)) * 2 >= full;

        (int X, int Y)? start = null;
        for (var x = left; x <= right && start is null; x++)
        {
            for (var y = top; y <= bottom && start is null; y++)
            {
                start = IsInk(x, y) ? (x, y) : null;
            }
        }

        if (start is not { } first)
        {
            return 0;
        }

        // The glyph: every ink pixel reached from the first through its eight neighbours.
        var seen = new HashSet<(int X, int Y)> { first };
        var open = new Stack<(int X, int Y)>([first]);
        var (glyphTop, glyphBottom) = (first.Y, first.Y);
        while (open.TryPop(out var at))
        {
            (glyphTop, glyphBottom) = (Math.Min(glyphTop, at.Y), Math.Max(glyphBottom, at.Y));
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    var next = (at.X + dx, at.Y + dy);
                    if (IsInk(next.Item1, next.Item2) && seen.Add(next))
                    {
                        open.Push(next);
                    }
                }
            }
        }

        return glyphBottom - glyphTop + 1;
    }

    private static Color Commonest(Screenshot shot, int left, int right, int top, int bottom)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                var pixel = shot.Pixel(x, y);
                counts[(pixel.R, pixel.G, pixel.B)] = counts.GetValueOrDefault((pixel.R, pixel.G, pixel.B)) + 1;
            }
        }

        var ((r, g, b), _) = counts.MaxBy(pair => pair.Value);
        return new Color(r, g, b, (byte)255);
    }

    private static int Distance(Color a, Pastimes.Platform.Colour b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
