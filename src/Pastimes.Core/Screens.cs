/*
 * Ties screen names to the layout methods that build them, and names the screen to open first.
 */
using Pastimes.Games.Battleships;
using Pastimes.Games.ConnectFour;
using Pastimes.Games.Hangman;
using Pastimes.Games.NoughtsAndCrosses;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;

namespace Pastimes;

/// <summary>Every screen of the app, by the name it is loaded with.</summary>
public static class Screens
{
    /// <summary>
    /// Must stay one of the names Catalog registers, or it would name a screen the catalog lacks.
    /// </summary>
    public const string First = ScreenNames.SplashScreen;

    /// <summary>
    /// Passes the Build methods uncalled, so no layout is built here; a call returns a new catalog.
    /// </summary>
    public static ScreenCatalog Catalog() => new ScreenCatalog()
        .Add(ScreenNames.SplashScreen, SplashScreenLayout.Build)
        .Add(ScreenNames.StartMenu, StartMenuLayout.Build)
        .Add(ScreenNames.Settings, SettingsLayout.Build)
        .Add(NoughtsAndCrossesLayout.ScreenName, NoughtsAndCrossesLayout.Build)
        .Add(ConnectFourLayout.ScreenName, ConnectFourLayout.Build)
        .Add(BattleshipsLayout.ScreenName, BattleshipsLayout.Build)
        .Add(HangmanLayout.ScreenName, HangmanLayout.Build);
}
