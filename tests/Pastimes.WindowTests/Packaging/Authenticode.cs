using Pastimes.Tests.Support;

namespace Pastimes.Tests.Packaging;

/// <summary>
/// Reads back the Authenticode signatures tools/sign-windows.sh puts on the Windows programs, with
/// osslsigncode, against the certificate in PASTIMES_SIGN_PFX (tools/test.sh makes a throwaway one).
/// </summary>
public static class Authenticode
{
    /// <summary>The signing certificate as PEM, or a skip (a failure under CI) when none was named.</summary>
    public static string Certificate()
    {
        var pfx = Environment.GetEnvironmentVariable("PASTIMES_SIGN_PFX");
        MachineRequirement.Require(string.IsNullOrEmpty(pfx) ? "PASTIMES_SIGN_PFX names no certificate to sign with (tools/test.sh makes a throwaway one)" : null, "The signature tests");
        var start = BuiltProgram.Command("openssl", "pkcs12", "-in", pfx!, "-nokeys", "-clcerts", "-passin", "env:PASTIMES_SIGN_PASSWORD");
        start.Environment["PASTIMES_SIGN_PASSWORD"] = Environment.GetEnvironmentVariable("PASTIMES_SIGN_PASSWORD") ?? "";
        var (exitCode, output, error) = BuiltProgram.Run(start);
        Assert.True(exitCode == 0, "openssl could not read the certificate: " + error);
        return output;
    }

    /// <summary>Asserts the program carries one valid signature, made with the key of <paramref name="certificate"/>.</summary>
    public static void AssertSignedBy(string program, string certificate)
    {
        using var folder = new TempFolder();
        var authority = Path.Combine(folder.Path, "certificate.pem");
        File.WriteAllText(authority, certificate);
        var (exitCode, output, error) = BuiltProgram.Run(BuiltProgram.Command("osslsigncode", "verify", "-in", program, "-CAfile", authority));

        Assert.True(exitCode == 0, $"{Path.GetFileName(program)}'s signature does not verify:\n{output}{error}");
        Assert.Contains("Signature verification: ok", output, StringComparison.Ordinal);
        Assert.Contains("Number of verified signatures: 1", output, StringComparison.Ordinal);
    }
}
