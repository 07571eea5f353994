using Pastimes.Platform;

namespace Pastimes.Settings;

/// <summary>
/// The master-volume slider (0 to 100) on its own element. It is read every frame rather than on
/// change, so the volume follows a drag frame by frame.
/// </summary>
public sealed class VolumeSlider : Controller
{
    protected internal override void OnStarted() => SetVolumeSlider();

    protected internal override void OnFrame() => UpdateVolume();

    public void SetVolumeSlider()
    {
        if (Element.Slider is { } slider)
        {
            slider.Value = GameSettings.masterVolumePercentage;
        }
    }

    public void UpdateVolume()
    {
        if (Element.Slider is not { } slider)
        {
            return;
        }

        GameSettings.masterVolumePercentage = (int)slider.Value;
        GameSettings.ApplyMasterVolume(Runtime.Services.Audio);
    }
}
