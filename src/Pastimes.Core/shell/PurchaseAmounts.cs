using System.Globalization;
using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>Shows, in children named "Level 0" to "Level 5", the customisation points each level requires.</summary>
public sealed class PurchaseAmounts : Controller
{
    public static int[] customisationPointsRequired = [];

    static PurchaseAmounts() => ResetToStartUpValues();

    public static void ResetToStartUpValues() => customisationPointsRequired = [0, 2000, 4000, 8000, 16000, 24000];

    protected internal override void OnStarted() => DisplayCustomisationPointsRequired();

    public void DisplayCustomisationPointsRequired()
    {
        foreach (var child in Element.Children)
        {
            var level = child.Name.Replace("Level ", "", StringComparison.Ordinal);

            // A child whose name is no level of the table keeps its text; the others are still filled.
            if (!int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                || n < 0 || n >= customisationPointsRequired.Length)
            {
                continue;
            }

            child.Text?.Value = customisationPointsRequired[n].ToString(CultureInfo.InvariantCulture);
        }
    }
}
