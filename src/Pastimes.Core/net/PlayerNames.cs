using System.Text;

namespace Pastimes.Net;

/// <summary>Names as the screen shows them: letters, digits, spaces and a few marks, cut short.</summary>
public static class PlayerNames
{
    public const string Fallback = "Player";

    public static string Clean(string name)
    {
        var clean = new StringBuilder();
        foreach (var rune in name.EnumerateRunes())
        {
            if (clean.Length >= NetLimits.MaxNameLength)
            {
                break;
            }

            if (Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '-' or '_' or '.' or '\'')
            {
                clean.Append(rune.ToString());
            }
        }

        var trimmed = clean.ToString().Trim();
        return trimmed.Length == 0 ? Fallback : trimmed;
    }
}
