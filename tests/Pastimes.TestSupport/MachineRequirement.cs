namespace Pastimes.Tests.Support;

/// <summary>
/// What a test needs of the machine (a display, a sound server, root): without it the test is
/// skipped with the reason, except under CI=true, where a missing requirement is a failure.
/// </summary>
public static class MachineRequirement
{
    public static bool RequiredByCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <param name="unavailable">Why the requirement is not met; null when it is.</param>
    /// <param name="tests">Which tests need it, as the failure names them.</param>
    public static void Require(string? unavailable, string tests)
    {
        if (unavailable is null)
        {
            return;
        }

        if (RequiredByCi)
        {
            Assert.Fail(tests + " must run under CI=true, but " + unavailable);
        }

        Skip.If(true, unavailable);
    }
}
