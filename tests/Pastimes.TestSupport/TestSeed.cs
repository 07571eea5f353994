using System.Globalization;

namespace Pastimes.Tests.Support;

/// <summary>
/// Where every randomised test takes its seed: PASTIMES_TEST_SEED when it is set, 1 otherwise, so
/// each run draws what the last one drew and a failure names the command that replays it.
/// </summary>
public static class TestSeed
{
    public const string Variable = "PASTIMES_TEST_SEED";

    public static int Base { get; } = Read();

    /// <summary>The seed of one stream of draws, so that one test's draws never shift another's.</summary>
    public static int Of(int stream) => unchecked((Base * 1_000_003) + stream);

    /// <summary>A generator for one stream of draws.</summary>
    public static Random For(int stream) => new(Of(stream));

    /// <summary>The seed and the command that runs the test again with it.</summary>
    public static string Replay(string test) =>
        $"seed {Base}; replay with: {Variable}={Base} tools/test.sh --filter \"FullyQualifiedName~{test}\"";

    private static int Read()
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(given))
        {
            return 1;
        }

        // A seed asked for and not used would replay nothing.
        return int.TryParse(given, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new InvalidOperationException($"{Variable}={given} is not a whole number.");
    }
}
