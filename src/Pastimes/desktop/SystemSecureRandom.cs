/*
 * Overwrites the caller's whole span with random bytes from .NET's static generator, keeping no
 * state between calls.
 */
using System.Security.Cryptography;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>The system's cryptographic generator.</summary>
public sealed class SystemSecureRandom : ISecureRandom
{
    public void Fill(Span<byte> bytes) => RandomNumberGenerator.Fill(bytes);
}
