/*
 * Builds a modal advert panel and runs its timing. Build creates the elements, attaches the
 * controller that holds the close button, and binds the button's press to Close. Once started, the
 * controller announces the advert and runs CountDown, which rewrites the button's text, enables
 * it, and finally closes the layer if the player has not.
 */
using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>The advert on screen: it takes all input while it is up, and counts down to its close button.</summary>
public sealed class AdvertOverlay : Controller
{
    public const string ElementName = "Advert";

    /// <summary>The player may close the advert after this long.</summary>
    public const double CloseAfter = 3;

    /// <summary>The advert closes itself after this long.</summary>
    public const double EndAfter = 8;

    private Element _close = null!;

    public static void Build(Element overlay, string game, bool testMode)
    {
        var advert = overlay.Add(new Element(ElementName) { Size = overlay.Size, Image = new Image(Theme.Scrim, Shape.Square), Accessible = new Accessible { Name = "Advert" } });
        var card = Ui.Panel(advert, "Advert Card", 0, 0, 900, 500);
        if (testMode)
        {
            var badge = Ui.Panel(card, "Test Advert Badge", 0, 200, 320, 60, Theme.Gold);
            Ui.Label(badge, "Test Advert Label", "TEST ADVERT", 0, 0, 300, 54, Theme.MinTextSize, FontFace.Bold, Theme.Ink);
        }

        Ui.Label(card, "Advert Heading", "Have you tried", 0, 120, 820, 56, Theme.MinTextSize, FontFace.Regular, Theme.InkSoft);
        Ui.Label(card, "Advert Game", game + "?", 0, 48, 840, 90, 64, FontFace.Display, Theme.Primary);
        Ui.Label(card, "Advert Pitch", "It's waiting for you on the start menu.", 0, -34, 840, 56);
        // This text shows until CountDown first runs, so keep its number in step with CloseAfter.
        var close = Ui.Button(card, "Close Advert", "Close in 3", 0, -160, 320, 76, ButtonLook.Secondary);

        // Disabled from the start: the countdown only begins with the next frame.
        close.Button!.Interactable = false;
        advert.Modal = new ModalLayer { Close = close };
        var controller = advert.Add(new AdvertOverlay { _close = close });
        close.Button!.OnPress(controller.Close);
    }

    public void Close() => Runtime.Destroy(Element);

    protected internal override void OnStarted()
    {
        // Looks the label up by the name Build gave it; if the two names differ, the game drops
        // out of the announcement.
        Runtime.Announce("Advert: Have you tried " + Element.Find("Advert Game")?.Text?.Value + " Close in " + (int)CloseAfter + " seconds");
        StartRoutine(CountDown());
    }

    protected internal override void OnDestroyed() => Runtime.Announce("Advert closed");

    private IEnumerator<Wait> CountDown()
    {
        // With CloseAfter at 3 the button reads 3, 2, 1 for a second each and is enabled at second
        // 3. The cast drops any fraction, so use whole seconds.
        for (var left = (int)CloseAfter; left > 0; left--)
        {
            _close.FindText()!.Value = "Close in " + left;
            yield return Wait.Seconds(1);
        }

        _close.FindText()!.Value = "Close";
        _close.Button!.Interactable = true;
        // Waits only the remainder, 8 - 3 = 5 seconds, so EndAfter counts from the advert's start
        // and must exceed CloseAfter.
        yield return Wait.Seconds(EndAfter - CloseAfter);
        Runtime.CloseLayerByItself(Element);
    }
}
