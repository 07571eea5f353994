using Pastimes.Shell;

namespace Pastimes.Tests.Window;

/// <summary>
/// Resizing the window passes its texts through many sizes; what they needed at sizes no longer
/// shown must go again, so memory after a long walk through sizes stays near what it was.
/// </summary>
[Trait("Category", "Window")]
public sealed class MemoryWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void Resident_memory_after_resizing_through_many_sizes_stays_within_a_tenth_of_before()
    {
        using var app = AppWindow.Open(display, ScreenNames.StartMenu);
        app.WaitForLog("Screen loaded: " + ScreenNames.StartMenu);

        // A few sizes first, so what any resize needs once (code, buffers) is there before measuring.
        app.ResizeThrough(Walk(10));
        app.WaitUntilQuiet();
        var before = app.ResidentKiB();

        app.ResizeThrough(Walk(120));
        app.WaitUntilQuiet();
        var after = app.ResidentKiB();

        Assert.True(after <= before * 1.1, $"Resident memory grew from {before / 1024} MiB to {after / 1024} MiB over 120 window sizes.");
    }

    /// <summary>Sizes between 640 × 360 and the display's 1920 × 1080, widths and heights on different strides, back to 1280 × 720.</summary>
    private static IEnumerable<(int Width, int Height)> Walk(int count)
    {
        for (var i = 1; i < count; i++)
        {
            yield return (640 + (1280 * i / (count - 1)), 360 + (720 * (i * 37 % count) / (count - 1)));
        }

        yield return (1280, 720);
    }
}
