using Pastimes.Desktop;

namespace Pastimes.Tests.Desktop;

/// <summary>Frames are drawn no faster than the display shows them; a display that names no rate is taken as 60 Hz.</summary>
public sealed class FrameCapTests
{
    [Theory]
    [InlineData(60, 60)]
    [InlineData(144, 144)]
    [InlineData(59, 59)]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    public void The_cap_is_the_display_refresh_rate(int reported, int cap) =>
        Assert.Equal(cap, DesktopHost.FrameCap(reported));
}
