using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>Puts the scrolling list of its element at the top every time its screen opens.</summary>
public sealed class VerticalScrollingList : Controller
{
    protected internal override void OnStarted() => setPositionOfScrollerToTop();

    public void setPositionOfScrollerToTop() => Element.ScrollView?.VerticalPosition = 1;
}
