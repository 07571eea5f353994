using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>
/// A one-line notice across the top of whatever screen is up, for news from the machine that the
/// player should hear of once (progress that can no longer be saved). It takes no input, so play
/// goes on under it, and it goes by itself.
/// </summary>
public sealed class NoticeBanner : Controller
{
    public const string ElementName = "Notice";

    /// <summary>Long enough to read twice.</summary>
    public const double ShownFor = 10;

    private double _seconds = ShownFor;

    /// <param name="seconds">How long it stays up: a short word (where a screenshot went) goes sooner.</param>
    public static void Show(Runtime runtime, string text, double seconds = ShownFor)
    {
        if (runtime.Kept.Find(ElementName) is { } shown)
        {
            runtime.Destroy(shown);
        }

        // Among the elements kept across screens, not on the overlay, which would take all input.
        var banner = Ui.Panel(runtime.Kept, ElementName, 0, (Canvas.Size.Y / 2) - 40, Canvas.Size.X - 80, 64, Theme.Ink);
        Ui.Label(banner, "Notice Text", text, 0, 0, Canvas.Size.X - 120, 56, Theme.MinTextSize, FontFace.Bold, Theme.OnAccent);
        banner.Add(new NoticeBanner { _seconds = seconds });
        runtime.Services.Log.Write("Notice shown: " + text);
    }

    /// <summary>Takes the notice down now if it says <paramref name="text"/>: a screenshot leaves out the word about the one before.</summary>
    public static void Withdraw(Runtime runtime, string text)
    {
        if (runtime.Kept.Find(ElementName) is { } shown && shown.FindText()?.Value == text)
        {
            runtime.Destroy(shown);
        }
    }

    protected internal override void OnStarted() => StartRoutine(GoAfterAWhile());

    private IEnumerator<Wait> GoAfterAWhile()
    {
        yield return Wait.Seconds(_seconds);
        Runtime.Destroy(Element);
    }
}
