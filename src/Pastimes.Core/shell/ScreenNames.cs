namespace Pastimes.Shell;

/// <summary>The names screens are loaded by; every comparison with them is exact.</summary>
public static class ScreenNames
{
    public const string SplashScreen = "Splash Screen";
    public const string StartMenu = "Start Menu";
    public const string NoughtsAndCrosses = "Noughts And Crosses";
    public const string ConnectFour = "Connect Four";
    public const string Battleships = "Battleships";
    public const string Hangman = "Hangman";
    public const string Settings = "Settings";

    // Named only by the navigation rules, which apply to any screen bearing one of them.
    public const string Shop = "Shop";
    public const string GameProgress = "Game Progress";
    public const string TrackEditor = "Track Editor";
    public const string ChooseGameMode = "Choose Game Mode";
    public const string ChooseCar = "Choose Car";
    public const string CarCustomisation = "Car Customisation";
}
