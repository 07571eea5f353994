using Pastimes.Games.NoughtsAndCrosses;
using Pastimes.Platform;

namespace Pastimes;

/// <summary>Every screen of the app, by the name it is loaded with.</summary>
public static class Screens
{
    public const string First = NoughtsAndCrossesLayout.ScreenName;

    public static ScreenCatalog Catalog() => new ScreenCatalog()
        .Add(NoughtsAndCrossesLayout.ScreenName, NoughtsAndCrossesLayout.Build);
}
