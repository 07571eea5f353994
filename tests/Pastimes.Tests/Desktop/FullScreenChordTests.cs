using Pastimes.Desktop;
using Raylib_cs;

namespace Pastimes.Tests.Desktop;

/// <summary>The keys that switch full screen: F11, and on a Mac, whose F11 takes fn, its own Ctrl+Cmd+F.</summary>
public sealed class FullScreenChordTests
{
    [Theory]
    [InlineData(KeyboardKey.F11, false, false, false, true)]
    [InlineData(KeyboardKey.F11, true, false, false, true)]
    [InlineData(KeyboardKey.F, true, true, true, true)]
    [InlineData(KeyboardKey.F, true, true, false, false)]
    [InlineData(KeyboardKey.F, true, false, true, false)]
    [InlineData(KeyboardKey.F, false, true, true, false)]
    [InlineData(KeyboardKey.G, true, true, true, false)]
    public void F11_everywhere_and_Ctrl_Cmd_F_on_a_Mac(KeyboardKey key, bool mac, bool control, bool command, bool fullScreen) =>
        Assert.Equal(fullScreen, InputReader.IsFullScreenChord(key, mac, control, command));
}
