using Pastimes.Settings;
using Pastimes.Shell;

namespace Pastimes.Tests;

public sealed class StartUpValuesTests
{
    [Fact]
    public void A_fresh_start_puts_every_static_value_back()
    {
        GameSettings.maximumGameScreenAspectRatio = 2;
        GameSettings.currentGameScreenAspectRatio = 2;
        GameSettings.currentGameScreenHorizontalMargin = 2;
        GameSettings.currentGameScreenHorizontalScaleFactor = 2;
        GameSettings.sequentialOptionScreens = false;
        GameSettings.screenTransitions = true;
        GameSettings.gameThemeMusic = false;
        GameSettings.menuSounds = false;
        GameSettings.crashSounds = false;
        GameSettings.masterVolumePercentage = 7;
        GameSettings.useVirtualJoystick = true;
        GameSettings.hangmanRecentPhrasesLength = 3;
        GameSettings.hangmanRecentPhrases = ["CAT"];
        GameSettings.hangmanSelectedCategory = "Animals";
        LevelMananger.enableAdverts = false;
        LevelMananger.customisationPoints = 9;
        LevelMananger.customisationPointsGainedPerRewardedAdvert = 9;
        LevelMananger.gameTimeInSeconds = 9;
        LevelMananger.timeOfLastSave = DateTime.Now;
        LevelMananger.minimumNumberOfMinutesBetweenAdverts = 9;
        LevelMananger.timeOfLastAdvertPlayed = DateTime.Now;
        AnimationUI.levelToLoad = "Hangman";
        MusicPlayer.instance = new MusicPlayer();
        Camera.animationFinished = true;
        PurchaseAmounts.customisationPointsRequired[1] = 1;

        StartUpValues.Reset();

        Assert.Equal(0.6f, GameSettings.maximumGameScreenAspectRatio);
        Assert.Equal(0, GameSettings.currentGameScreenAspectRatio);
        Assert.Equal(0, GameSettings.currentGameScreenHorizontalMargin);
        Assert.Equal(1, GameSettings.currentGameScreenHorizontalScaleFactor);
        Assert.True(GameSettings.sequentialOptionScreens);
        Assert.False(GameSettings.screenTransitions);
        Assert.True(GameSettings.gameThemeMusic);
        Assert.True(GameSettings.menuSounds);
        Assert.True(GameSettings.crashSounds);
        Assert.Equal(50, GameSettings.masterVolumePercentage);
        Assert.False(GameSettings.useVirtualJoystick);
        Assert.Equal(20, GameSettings.hangmanRecentPhrasesLength);
        Assert.Null(GameSettings.hangmanRecentPhrases);
        Assert.Equal("", GameSettings.hangmanSelectedCategory);
        Assert.True(LevelMananger.enableAdverts);
        Assert.Equal(0, LevelMananger.customisationPoints);
        Assert.Equal(1000, LevelMananger.customisationPointsGainedPerRewardedAdvert);
        Assert.Equal(0, LevelMananger.gameTimeInSeconds);
        Assert.Equal(DateTime.MinValue, LevelMananger.timeOfLastSave);
        Assert.Equal(5, LevelMananger.minimumNumberOfMinutesBetweenAdverts);
        Assert.Equal(DateTime.MinValue, LevelMananger.timeOfLastAdvertPlayed);
        Assert.Equal("", AnimationUI.levelToLoad);
        Assert.Null(MusicPlayer.instance);
        Assert.False(Camera.animationFinished);
        Assert.Equal([0, 2000, 4000, 8000, 16000, 24000], PurchaseAmounts.customisationPointsRequired);
    }
}
