
namespace Pastimes.Tests.Support;

/// <summary>
/// A disk of its own, 256 KB of memory mounted as a file system, that a test can fill to the last
/// byte and free again. Mounting needs Linux and root: without them the test is skipped, except
/// under CI=true, where that is a failure.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly bool _mounted;

    public SmallDisk()
    {
        Path = Directory.CreateTempSubdirectory("pastimes-small-disk-").FullName;
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Unavailable = "a small disk is mounted only on Linux, as root";
            return;
        }

        if (Processes.Run("mount", $"-t tmpfs -o size=256k pastimes-small-disk {Path}").ExitCode != 0)
        {
            Unavailable = "mount -t tmpfs failed on " + Path;
            return;
        }

        _mounted = true;
    }

    public string Path { get; }

    /// <summary>Why there is no small disk to test on; null when there is one.</summary>
    public string? Unavailable { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Require() => MachineRequirement.Require(Unavailable, "Full-disk tests");

    /// <summary>Writes a file until the disk refuses another byte.</summary>
    public void Fill()
    {
        // Unbuffered, so that what the disk refused is not tried again when the stream closes.
        using var filler = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
            // Full, or nearly: what was left is smaller than a block.
        }

        // Down to the last bytes too, so that not even a short line fits.
        for (var size = block.Length / 2; size > 0; size /= 2)
        {
            try
            {
                filler.Write(block, 0, size);
            }
            catch (IOException)
            {
            }
        }

        try
        {
            filler.Write(block, 0, 1);
        }
        catch (IOException)
        {
            return;
        }

        throw new InvalidOperationException("The small disk still took a byte after it was filled.");
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        if (_mounted)
        {
            Processes.Run("umount", Path);
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
