using Pastimes.Desktop;
using Pastimes.Platform;

namespace Pastimes.Tests.Desktop;

/// <summary>The shipped fonts' character maps as the app reads them, to leave out of phrases what they can't draw.</summary>
public sealed class FontCoverageTests
{
    [Theory]
    [InlineData(FontFace.Bold)]
    [InlineData(FontFace.Regular)]
    [InlineData(FontFace.Display)]
    public void Every_shipped_face_draws_the_letters_and_digits_and_no_tab_or_emoji(FontFace face)
    {
        var covered = FontCoverage.Of(File.ReadAllBytes(Path.Combine(AppFolders.Assets, "fonts", Fonts.FileOf(face))));

        Assert.NotNull(covered);
        Assert.All("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 '!?,.-", c => Assert.Contains(c, covered));
        Assert.DoesNotContain('\t', covered);
        Assert.DoesNotContain(0x1F600, covered);
        Assert.DoesNotContain(0x1F408, covered);
    }

    [Fact]
    public void The_phrase_face_draws_accented_letters()
    {
        var covered = FontCoverage.Of(File.ReadAllBytes(Path.Combine(AppFolders.Assets, "fonts", Fonts.FileOf(FontFace.Bold))))!;

        Assert.All("éÉàçñöÅ", c => Assert.Contains(c, covered));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'c', (byte)'m', (byte)'a', (byte)'p', 0, 0, 0, 0, 0, 0, 0, 200, 0, 0, 0, 50 })]
    public void A_file_without_a_readable_map_has_none(byte[] file) => Assert.Null(FontCoverage.Of(file));
}
