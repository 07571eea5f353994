using System.Globalization;
using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>Shows, in children named "Level 0" to "Level 5", the customisation points each level requires.</summary>
public sealed class PurchaseAmounts : Controller
{
    public static int[] customisationPointsRequired { get => Current.customisationPointsRequired; set => Current.customisationPointsRequired = value; }

    public static void ResetToStartUpValues() => AppState.Current.Reset<Statics>();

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

    private static Statics Current => AppState.Current.Get(static () => new Statics());

    /// <summary>One runtime's values, each starting from its start-up value.</summary>
    private sealed class Statics
    {
        public int[] customisationPointsRequired = [0, 2000, 4000, 8000, 16000, 24000];
    }
}
