namespace Pastimes.Platform;

/// <summary>
/// The plain capital A to Z a typed character stands for, as a player expects of a game whose keys
/// are those 26: either case, a letter with a diacritic as its base letter (é as E, ł as L), and
/// the Turkish dotless ı and dotted İ as I. A table rather than Unicode decomposition, which the
/// app's invariant globalization doesn't carry, and which leaves ł, ø, đ and ı alone.
/// </summary>
public static class TypedLetter
{
    /// <summary>Each base letter followed by the Latin letters with diacritics that fold to it, both cases.</summary>
    private static readonly string[] Folds =
    [
        "AÀÁÂÃÄÅàáâãäåĀāĂăĄąǍǎȀȁȂȃȦȧ",
        "CÇçĆćĈĉĊċČč",
        "DĎďĐđ",
        "EÈÉÊËèéêëĒēĔĕĖėĘęĚěȄȅȆȇȨȩ",
        "GĜĝĞğĠġĢģǦǧ",
        "HĤĥĦħ",
        "IÌÍÎÏìíîïĨĩĪīĬĭĮįİıǏǐȈȉȊȋ",
        "JĴĵ",
        "KĶķǨǩ",
        "LĹĺĻļĽľĿŀŁł",
        "NÑñŃńŅņŇňǸǹ",
        "OÒÓÔÕÖØòóôõöøŌōŎŏŐőǑǒȌȍȎȏȮȯ",
        "RŔŕŖŗŘřȐȑȒȓ",
        "SŚśŜŝŞşŠšȘș",
        "TŢţŤťŦŧȚț",
        "UÙÚÛÜùúûüŨũŪūŬŭŮůŰűŲųǓǔȔȕȖȗ",
        "WŴŵ",
        "YÝýÿŶŷŸȲȳ",
        "ZŹźŻżŽž",
    ];

    /// <summary>The capital letter, 'A' to 'Z', that <paramref name="typed"/> guesses; '\0' for a character that is no such letter.</summary>
    public static char Of(char typed)
    {
        if (char.IsAsciiLetter(typed))
        {
            return char.ToUpperInvariant(typed);
        }

        foreach (var fold in Folds)
        {
            if (fold.AsSpan(1).Contains(typed))
            {
                return fold[0];
            }
        }

        return '\0';
    }
}
