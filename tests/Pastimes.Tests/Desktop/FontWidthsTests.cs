using Pastimes.Desktop;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

/// <summary>The widths a click in a text field is placed by come from the faces the window draws with.</summary>
public sealed class FontWidthsTests
{
    [Fact]
    public void Widths_follow_the_face_letter_by_letter_and_grow_with_the_size()
    {
        using var fonts = new Fonts(new CapturedLog());
        var widths = new FontWidths(fonts);

        var narrow = widths.Width("iiii", FontFace.Regular, 30);
        var wide = widths.Width("WWWW", FontFace.Regular, 30);

        Assert.Equal(0, widths.Width("", FontFace.Regular, 30));
        Assert.True(wide > 2 * narrow, $"WWWW is {wide} wide, iiii {narrow}: not the face's own widths");
        Assert.InRange(widths.Width("WWWW", FontFace.Regular, 60) / wide, 1.8f, 2.2f);
        Assert.InRange(widths.Width("ab", FontFace.Bold, 30) + widths.Width("cd", FontFace.Bold, 30), widths.Width("abcd", FontFace.Bold, 30) - 3, widths.Width("abcd", FontFace.Bold, 30) + 3);
    }
}
