using System.Globalization;

namespace Pastimes.Tests.Battleships;

/// <summary>
/// Where the randomised Battleships tests take their seed: PASTIMES_TEST_SEED when it is set, a fixed
/// one otherwise, so every run plays the same games and a failure names the command that replays it.
/// </summary>
internal static class TestSeed
{
    public const string Variable = "PASTIMES_TEST_SEED";

    public static int Base { get; } =
        int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : 1;

    /// <summary>A generator for one stream of draws, so one test's draws never shift another's.</summary>
    public static Random For(int stream) => new(unchecked((Base * 1_000_003) + stream));

    /// <summary>The seed and the command line that runs the test again with it.</summary>
    public static string Replay(string test) =>
        $"seed {Base}; replay with: {Variable}={Base} dotnet test tests/Pastimes.Tests --filter \"FullyQualifiedName~{test}\"";
}
