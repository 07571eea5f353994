/*
 * Checks the text forms SaveLoad uses for arrays of texts, truth values, whole numbers and
 * colours. The theories feed fixed pairs through one conversion at a time, while the test of a
 * phrase with an ampersand and the culture test send values out and back. Arrays are joined with
 * an unescaped ampersand and colours with a comma, so several cases show what such a text cannot
 * carry back. The tests share no changing state except the current culture, which one test swaps
 * and restores.
 */
using System.Globalization;
using Pastimes.Settings;

namespace Pastimes.Tests.Settings;

public sealed class EncodingTests
{
    /// <summary>
    /// Every slot is null, as in a freshly made recent-phrases list, so joining the twenty gives 19
    /// separators and no other text.
    /// </summary>
    private static readonly string?[] TwentyUnfilled = new string?[20];

    /// <summary>
    /// Null and "" are both written as nothing: ["CAT", null, null] and ["CAT", "", ""] both become
    /// "CAT&amp;&amp;", so a reader cannot tell them apart.
    /// </summary>
    public static TheoryData<string?[], string> Arrays => new()
    {
        { [], "" },
        { ["CAT"], "CAT" },
        { ["CAT", "DOG"], "CAT&DOG" },
        { ["CAT", null, null], "CAT&&" },
        { ["CAT", "", ""], "CAT&&" },
        { TwentyUnfilled, new string('&', 19) },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void An_array_of_texts_is_joined_with_ampersands(string?[] array, string text) =>
        Assert.Equal(text, SaveLoad.ConvertStringArrayToString(array));

    /// <summary>
    /// A text with n ampersands gives n + 1 pieces. The empty text therefore gives one empty piece,
    /// and an empty array that is joined and split again comes back with one element.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("CAT", new[] { "CAT" })]
    [InlineData("CAT&DOG", new[] { "CAT", "DOG" })]
    [InlineData("CAT&&", new[] { "CAT", "", "" })]
    [InlineData("&", new[] { "", "" })]
    public void A_text_splits_at_every_ampersand_keeping_empty_pieces(string text, string[] array) =>
        Assert.Equal(array, SaveLoad.ConvertStringToStringArray(text));

    /// <summary>
    /// The way back for twenty unfilled slots: the count survives, but the nulls return as empty
    /// texts.
    /// </summary>
    [Fact]
    public void Nineteen_ampersands_decode_to_twenty_empty_texts() =>
        Assert.Equal(Enumerable.Repeat("", 20), SaveLoad.ConvertStringToStringArray(new string('&', 19)));

    [Fact]
    public void A_phrase_holding_an_ampersand_comes_back_as_two_elements()
    {
        // The joined text is "SALT & PEPPER&FISH". Nothing marks which ampersand belonged to a
        // phrase, and the pieces keep their spaces because the split does not trim.
        var text = SaveLoad.ConvertStringArrayToString(["SALT & PEPPER", "FISH"]);

        Assert.Equal(["SALT ", " PEPPER", "FISH"], SaveLoad.ConvertStringToStringArray(text));
    }

    /// <summary>
    /// Surrounding spaces are not trimmed, and a text that is not recognised reads as false instead
    /// of raising an error.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("tRuE", true)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData(" true", false)]
    [InlineData("TRUE ", false)]
    [InlineData("", false)]
    [InlineData("False", false)]
    public void Only_the_text_true_in_any_case_is_true(string text, bool value) =>
        Assert.Equal(value, SaveLoad.StringToBool(text));

    [Theory]
    [InlineData(new bool[0], "")]
    [InlineData(new[] { true }, "True")]
    [InlineData(new[] { true, false, true }, "True&False&True")]
    public void Truth_values_are_written_True_and_False(bool[] values, string text) =>
        Assert.Equal(text, SaveLoad.boolArrayToString(values));

    /// <summary>
    /// The empty text splits into one empty piece, which reads as false, so an empty array written
    /// as "" comes back as a single false.
    /// </summary>
    [Theory]
    [InlineData("", new[] { false })]
    [InlineData("True&False&True", new[] { true, false, true })]
    [InlineData("true&&yes&TRUE", new[] { true, false, false, true })]
    public void Truth_values_are_read_piece_by_piece(string text, bool[] values) =>
        Assert.Equal(values, SaveLoad.stringToBoolArray(text));

    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 5, -3, 0 }, "5&-3&0")]
    [InlineData(new[] { int.MinValue, int.MaxValue }, "-2147483648&2147483647")]
    public void Whole_numbers_are_written_in_plain_decimal(int[] values, string text) =>
        Assert.Equal(text, SaveLoad.intArrayToString(values));

    [Theory]
    [InlineData("5&-3&0", new[] { 5, -3, 0 })]
    [InlineData("007", new[] { 7 })]
    [InlineData("-2147483648", new[] { int.MinValue })]
    public void Whole_numbers_are_read_piece_by_piece(string text, int[] values) =>
        Assert.Equal(values, SaveLoad.stringToIntArray(text));

    /// <summary>
    /// Whole numbers are stricter than truth values: the single empty piece of "" already fails, so
    /// an empty array does not survive a round trip. The last two rows lie one beyond the int
    /// range, and Assert.Throws wants exactly FormatException, so an OverflowException would fail
    /// them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("5&&3")]
    [InlineData("1.5")]
    [InlineData("x")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    public void A_piece_that_is_no_32_bit_whole_number_is_a_format_error(string text) =>
        Assert.Throws<FormatException>(() => SaveLoad.stringToIntArray(text));

    /// <summary>
    /// The thirds fix the rounding: 1/3 is cut to 0.3333333 and 2/3 rounds up to 0.6666667.
    /// </summary>
    public static TheoryData<float, float, float, float, string> Colours => new()
    {
        { 1, 0, 0, 1, "1,0,0,1" },
        { 0.5f, 0.25f, 0.1f, 1, "0.5,0.25,0.1,1" },
        { 1 / 3f, 2 / 3f, 0, 0.75f, "0.3333333,0.6666667,0,0.75" },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_colour_is_four_numbers_of_at_most_seven_digits(float red, float green, float blue, float alpha, string text) =>
        Assert.Equal(text, SaveLoad.ConvertColourToString(new ColourF(red, green, blue, alpha)));

    /// <summary>
    /// The last row shows what the reader tolerates: spaces around a piece, exponent notation (1e-1
    /// is 0.1) and surplus pieces, where 7 and 8 are ignored.
    /// </summary>
    [Theory]
    [InlineData("1,0,0,1", 1, 0, 0, 1)]
    [InlineData("0.5,0.25,0.1,1", 0.5f, 0.25f, 0.1f, 1)]
    [InlineData("0.5, 0.25 ,1e-1,1,7,8", 0.5f, 0.25f, 0.1f, 1)]
    public void A_colour_is_read_from_its_first_four_pieces(string text, float red, float green, float blue, float alpha) =>
        Assert.Equal(new ColourF(red, green, blue, alpha), SaveLoad.ConverStringToColour(text));

    [Theory]
    [InlineData("")]
    [InlineData("1,0,0")]
    [InlineData("1,0,red,1")]
    public void A_colour_of_fewer_than_four_numbers_is_a_format_error(string text) =>
        Assert.Throws<FormatException>(() => SaveLoad.ConverStringToColour(text));

    [Fact]
    public void Colours_read_and_write_the_same_under_a_comma_decimal_culture()
    {
        // Kept so that the finally block can put it back even when an assertion fails; otherwise
        // later code on this thread would run under the German culture.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // Confirms that the culture really writes a decimal comma; without that, the checks
            // below would prove nothing.
            Assert.Equal("0,5", 0.5f.ToString(CultureInfo.CurrentCulture));

            // With a culture-dependent format 0.5 would become "0,5", and its comma would look
            // like the separator between two colour parts.
            Assert.Equal("0.5,0.25,0.1,1", SaveLoad.ConvertColourToString(new ColourF(0.5f, 0.25f, 0.1f, 1)));
            Assert.Equal(new ColourF(0.5f, 0.25f, 0.1f, 1), SaveLoad.ConverStringToColour("0.5,0.25,0.1,1"));
            Assert.Equal([5, -3, 0], SaveLoad.stringToIntArray(SaveLoad.intArrayToString([5, -3, 0])));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
