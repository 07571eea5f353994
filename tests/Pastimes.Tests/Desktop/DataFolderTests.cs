/*
 * Checks where the default data folder lies and how `DataFolder.TryClaim` lets one holder at a
 * time use a folder. A claim is held through a lock file inside the folder and lasts until the
 * returned object is disposed. The tests cover a claim taken, refused while held, taken again
 * after release, and impossible because something other than a plain lock file is in the way.
 */
using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

public sealed class DataFolderTests
{
    [LinuxFact("Only Linux keeps application data under XDG_DATA_HOME.")]
    public void The_data_folder_follows_XDG_DATA_HOME_even_before_it_exists()
    {
        using var folder = new TempFolder();
        var dataHome = folder["fresh account"];
        // The variable belongs to the whole process, so its old value is kept and put back even
        // when the assertion fails; otherwise later tests would resolve their data folder under a
        // deleted temporary one.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);

            Assert.Equal(Path.Combine(dataHome, "Pastimes"), DataFolder.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void One_claim_holds_a_folder_at_a_time()
    {
        using var folder = new TempFolder();

        Assert.Equal(FolderClaim.Taken, DataFolder.TryClaim(folder.Path, out var first, out _));
        Assert.NotNull(first);
        Assert.Equal(FolderClaim.HeldByAnotherCopy, DataFolder.TryClaim(folder.Path, out var second, out _));
        Assert.Null(second);

        // Disposing the first claim is what frees the folder. Without it the third attempt would
        // again report `HeldByAnotherCopy`, as the second did.
        first.Dispose();
        Assert.Equal(FolderClaim.Taken, DataFolder.TryClaim(folder.Path, out var again, out _));
        Assert.NotNull(again);
        again.Dispose();
    }

    public static TheoryData<string, string> Unlockable => new()
    {
        { "the data folder is a file", "" },
        { "the lock is a folder", "pastimes.lock is a folder, not a plain file" },
        { "the lock is a link to a file outside", "pastimes.lock is a symbolic link, not a plain file" },
        { "the lock is a link to nothing yet", "pastimes.lock is a symbolic link, not a plain file" },
    };

    [Theory]
    [MemberData(nameof(Unlockable))]
    public void A_lock_that_cant_be_taken_is_refused_and_nothing_is_made_outside(string what, string said)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var data = folder["data"];
        var lockFile = Path.Combine(data, DataFolder.LockFileName);
        // In this case a file takes the place of the folder itself. The other cases need a real
        // folder to put the false lock in.
        if (what == "the data folder is a file")
        {
            File.WriteAllText(data, "");
        }
        else
        {
            Directory.CreateDirectory(data);
        }

        switch (what)
        {
            case "the lock is a folder":
                Directory.CreateDirectory(lockFile);
                break;
            case "the lock is a link to a file outside":
                File.WriteAllText(outside["target"], "KEEP");
                File.CreateSymbolicLink(lockFile, outside["target"]);
                break;
            case "the lock is a link to nothing yet":
                File.CreateSymbolicLink(lockFile, outside["made"]);
                break;
        }

        Assert.Equal(FolderClaim.Impossible, DataFolder.TryClaim(data, out var claim, out var problem));
        Assert.Null(claim);
        Assert.Contains(said, problem, StringComparison.Ordinal);
        // Opening the dangling link for writing would create its target, so a file appearing here
        // means that the link was followed.
        Assert.False(File.Exists(outside["made"]), what);
        // The target exists in just one of the cases; there its text must be unchanged, and in the
        // others the first half of the condition holds.
        Assert.True(!File.Exists(outside["target"]) || File.ReadAllText(outside["target"]) == "KEEP", what);
    }
}
