using System.Globalization;
using Pastimes.Platform;
using Pastimes.Shell;

namespace Pastimes.Settings;

/// <summary>
/// The app's lasting values in the persistent store, and the text encodings the store uses. The
/// store and the clock are connected once for each runtime by whoever starts it; until then
/// loading and saving do nothing.
/// </summary>
public static class SaveLoad
{
    public const string hangmanRecentPhrasesKey = "hangmanRecentPhrases";
    public const string hangmanSelectedCategoryKey = "hangmanSelectedCategory";
    public const string masterVolumeKey = "masterVolume";
    public const string enableAdvertsKey = "enableAdverts";
    public const string gameTimeInSecondsKey = "gameTimeInSeconds";

    private static IStore? store => AppState.Current.Get(static () => new Connection()).store;

    private static IClock? clock => AppState.Current.Get(static () => new Connection()).clock;

    /// <summary>Connects the current runtime's state, so make the runtime first.</summary>
    public static void Connect(IStore store, IClock clock)
    {
        var connection = AppState.Current.Get(static () => new Connection());
        connection.store = store;
        connection.clock = clock;
    }

    public static void LoadData()
    {
        if (store is null)
        {
            return;
        }

        if (store.Has(hangmanRecentPhrasesKey))
        {
            // The history keeps its own length, whatever count the stored text holds.
            var stored = ConvertStringToStringArray(store.Get(hangmanRecentPhrasesKey) ?? "");
            var recentPhrases = new string?[GameSettings.hangmanRecentPhrasesLength];
            Array.Copy(stored, recentPhrases, Math.Min(stored.Length, recentPhrases.Length));
            GameSettings.hangmanRecentPhrases = recentPhrases;
        }

        if (store.Has(hangmanSelectedCategoryKey))
        {
            GameSettings.hangmanSelectedCategory = store.Get(hangmanSelectedCategoryKey) ?? "";
        }
    }

    public static void SaveData()
    {
        // No list yet (no GameSettings has made one and none was loaded): nothing to write.
        if (store is null || GameSettings.hangmanRecentPhrases is not { } recentPhrases)
        {
            return;
        }

        store.Set(hangmanRecentPhrasesKey, ConvertStringArrayToString(recentPhrases));
        store.Set(hangmanSelectedCategoryKey, GameSettings.hangmanSelectedCategory);
        store.Flush();
    }

    /// <summary>Brings the play-time counter up to now, by the whole seconds since it was last brought up to date.</summary>
    public static void UpdateGameTime()
    {
        if (clock is null)
        {
            return;
        }

        var now = clock.Now;
        var timeSpan = now - LevelMananger.timeOfLastSave;

        // A counter that was never started, or a clock set back, adds nothing rather than years or a loss.
        if (LevelMananger.timeOfLastSave != DateTime.MinValue && timeSpan > TimeSpan.Zero)
        {
            var total = LevelMananger.gameTimeInSeconds + (long)timeSpan.TotalSeconds;
            LevelMananger.gameTimeInSeconds = (int)Math.Min(total, int.MaxValue);
        }

        LevelMananger.timeOfLastSave = now;
    }

    public static string ConvertStringArrayToString(string?[] stringArray) => string.Join("&", stringArray);

    public static string[] ConvertStringToStringArray(string stringToSplit) => stringToSplit.Split('&');

    public static bool StringToBool(string inputString) => inputString.ToUpperInvariant() == "TRUE";

    public static string boolArrayToString(bool[] boolArray) =>
        string.Join("&", Array.ConvertAll(boolArray, static value => value ? "True" : "False"));

    public static bool[] stringToBoolArray(string arrayString) =>
        Array.ConvertAll(arrayString.Split('&'), StringToBool);

    public static string intArrayToString(int[] intArray) =>
        string.Join("&", Array.ConvertAll(intArray, static value => value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Fails with a <see cref="FormatException"/> on a piece that is not a 32-bit whole number, the empty text included.</summary>
    public static int[] stringToIntArray(string arrayString) =>
        Array.ConvertAll(arrayString.Split('&'), static piece =>
            int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
                ? value
                : throw new FormatException("Not a 32-bit whole number: '" + piece + "'"));

    /// <summary>Written the same under every culture, since the components are already separated by commas.</summary>
    public static string ConvertColourToString(ColourF colour) =>
        string.Join(",", Component(colour.Red), Component(colour.Green), Component(colour.Blue), Component(colour.Alpha));

    /// <summary>Fails with a <see cref="FormatException"/> on fewer than four pieces or a piece that is not a number.</summary>
    public static ColourF ConverStringToColour(string colourString)
    {
        var pieces = colourString.Split(',');
        if (pieces.Length < 4)
        {
            throw new FormatException("A colour needs four components: '" + colourString + "'");
        }

        return new ColourF(Parse(pieces[0]), Parse(pieces[1]), Parse(pieces[2]), Parse(pieces[3]));

        static float Parse(string piece) => float.Parse(piece, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static string Component(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The store and clock one runtime saves with.</summary>
    private sealed class Connection
    {
        public IStore? store;
        public IClock? clock;
    }
}
