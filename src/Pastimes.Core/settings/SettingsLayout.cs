using System.Globalization;
using Pastimes.Platform;
using Pastimes.Shell;

namespace Pastimes.Settings;

/// <summary>The "Settings" screen: music, menu sounds and the volume, and below them a developer's switch for test adverts.</summary>
public static class SettingsLayout
{
    private const float CardWidth = 840;
    private const float Margin = 40;

    /// <summary>The right edge of a card's rows, where each switch ends.</summary>
    private const float RowRight = (CardWidth / 2) - Margin;

    private const float RowLeft = -RowRight;

    public static void Build(Element screen)
    {
        screen.Image = new Image(Theme.Background, Shape.Square);
        var shell = screen.Add(new LevelMananger());
        var settings = screen.Add(new GameSettings());
        var sounds = ScreenParts.AddSounds(screen);

        Ui.Label(screen, "Title", "Settings", 0, 300, 700, 80, 56, FontFace.Display);
        ScreenParts.MenuButton(screen, sounds, shell);

        var soundCard = Ui.Panel(screen, "Sound Card", 0, 70, CardWidth, 320);
        SectionHeading(soundCard, "Sound Heading", "Sound", 120);

        // The switches open showing the settings, so opening the screen changes nothing.
        settings.enableGameThemeMusic = Switch(
            soundCard, "Music Toggle", "Music", 45, GameSettings.gameThemeMusic, settings.EnableGameThemeMusicOptionChanged, sounds);
        settings.enableMenuSounds = Switch(
            soundCard, "Menu Sounds Toggle", "Menu sounds", -40, GameSettings.menuSounds, settings.EnableMenuSoundsOptionChanged, sounds);

        VolumeRow(soundCard, -125);

        var developerCard = Ui.Panel(screen, "Developer Card", 0, -215, CardWidth, 150, Theme.Quiet);
        SectionHeading(developerCard, "Developer Heading", "Developer", 40);

        settings.developerEnableAdverts = Switch(
            developerCard, "Developer Adverts Toggle", "Show test adverts", -25, LevelMananger.enableAdverts, settings.DeveloperEnableAdvertsOptionChanged, sounds);
    }

    private static void SectionHeading(Element card, string name, string text, float y)
    {
        var width = CardWidth - (2 * Margin);
        Ui.Label(card, name, text, 0, y, width, 52, Theme.MinTextSize, FontFace.Bold, Theme.InkSoft, TextAlign.Left);
    }

    /// <summary>
    /// A switch at the row's right end, its label from the row's left edge. Flipping it clicks once
    /// its option has changed, so turning the menu sounds on clicks and turning them off is silent.
    /// </summary>
    private static Element Switch(Element card, string name, string label, float y, bool isOn, Action changed, SoundController sounds)
    {
        var x = RowRight - (Ui.SwitchSize.X / 2);
        var labelWidth = x - (Ui.SwitchSize.X / 2) - Ui.SideLabelGap - RowLeft;
        var toggle = Ui.Toggle(card, name, label, x, y, isOn, labelWidth);
        toggle.Toggle!.OnChanged(changed).OnChanged(sounds.PlayNavigationButtonPressedSound);
        return toggle;
    }

    /// <summary>The master volume, 0 to 100, with its number at the row's right end.</summary>
    private static void VolumeRow(Element card, float y)
    {
        const float valueWidth = 96;
        var valueLabel = Ui.Label(card, "Volume Value", "", RowRight - (valueWidth / 2), y, valueWidth, 52, Theme.MinTextSize, FontFace.Bold, align: TextAlign.Right);
        // The track ends under the switches' left edge, so Down from a switch comes to it.
        var x = RowRight - valueWidth - (Ui.SliderSize.X / 2);
        var labelWidth = x - (Ui.SliderSize.X / 2) - Ui.SideLabelGap - RowLeft;
        var volume = Ui.Slider(card, "Volume Slider", "Volume", x, y, 0, 100, GameSettings.masterVolumePercentage, wholeNumbers: true, labelWidth);
        volume.Add(new VolumeSlider());

        var slider = volume.Slider!;
        void ShowValue() => valueLabel.Text!.Value = ((int)slider.Value).ToString(CultureInfo.InvariantCulture) + "%";
        ShowValue();
        slider.OnChanged(ShowValue);
    }
}
