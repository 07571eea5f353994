/*
 * Checks who may write to a data folder and what happens when it changes under a running copy. A
 * claim is taken on the folder first, then handed to the store and the log, which ask it whether
 * the folder at that path is still the one claimed. Most tests follow that order: claim, write,
 * disturb the folder, write again, then look at both the old and the new place. Disposing the
 * claim frees the folder for the next copy.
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
        // This folder is never made, so the answer can't depend on its being there, as on an
        // account that has not run any program yet.
        var dataHome = folder["fresh account"];
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);

            Assert.Equal(Path.Combine(dataHome, "Pastimes"), DataFolder.Default());
        }
        finally
        {
            // Environment variables belong to the whole process, so the old value, or its absence
            // when null, is put back even when the assertion fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void One_claim_holds_a_folder_at_a_time()
    {
        using var folder = new TempFolder();

        Assert.Equal(FolderClaim.Taken, DataFolder.TryClaim(folder.Path, out var first, out _));
        Assert.NotNull(first);
        // The second try comes from the same process, so a claim shuts out everyone but its
        // holder, not just other processes.
        Assert.Equal(FolderClaim.HeldByAnotherCopy, DataFolder.TryClaim(folder.Path, out var second, out _));
        Assert.Null(second);

        first.Dispose();
        // Only disposing the first claim has changed since the refusal, so that alone must free
        // the folder.
        Assert.Equal(FolderClaim.Taken, DataFolder.TryClaim(folder.Path, out var again, out _));
        Assert.NotNull(again);
        again.Dispose();
    }

    /// <summary>
    /// Each row names a way to spoil the lock and the reason the refusal must give. Both links give
    /// the same reason whether or not the target exists, so the link itself is what is refused.
    /// </summary>
    public static TheoryData<string, string> Unlockable => new()
    {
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
                // Opening a link like this to create a file would make the target, outside the
                // data folder; the check on "made" below catches that.
                File.CreateSymbolicLink(lockFile, outside["made"]);
                break;
        }

        Assert.Equal(FolderClaim.Impossible, DataFolder.TryClaim(data, out var claim, out var problem));
        Assert.Null(claim);
        Assert.Contains(said, problem, StringComparison.Ordinal);
        Assert.False(File.Exists(outside["made"]), what);
        // In the cases without a target there is nothing to compare; in the one that has it, the
        // content must be neither emptied nor added to.
        Assert.True(!File.Exists(outside["target"]) || File.ReadAllText(outside["target"]) == "KEEP", what);
    }

    [Fact]
    public void A_data_folder_in_the_place_of_a_file_is_unwritable()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["data"], "");

        // A different answer from the lock cases: here the folder itself can't be used, so it
        // never comes to the state of the lock.
        Assert.Equal(FolderClaim.Unwritable, DataFolder.TryClaim(folder["data"], out var claim, out _));
        Assert.Null(claim);
    }

    [LinuxTheory("The folder's identity is its inode, asked the Linux way.")]
    [InlineData("moved")]
    [InlineData("deleted")]
    [InlineData("moved, and a new folder made in its place")]
    public void A_data_folder_moved_or_deleted_takes_no_more_saves_and_says_so_once(string what)
    {
        using var parent = new TempFolder();
        var data = parent["data"];
        // The folder doesn't exist yet, so claiming it also makes it.
        Assert.Equal(FolderClaim.Taken, DataFolder.TryClaim(data, out var claim, out _));
        using var held = claim!;
        var log = new CapturedLog();
        var store = new FileStore(data, log, new ManualClock(), held);
        var said = new List<string>();
        store.FolderLost += said.Add;
        // One save is made while all is well, so the moved folder holds a known value to compare
        // with later.
        store.Set("hangmanSelectedCategory", "Animals");
        store.Flush();

        if (what == "deleted")
        {
            Directory.Delete(data, recursive: true);
        }
        else
        {
            Directory.Move(data, parent["data.bak"]);
        }

        // Only the third case ends this way. It has already been moved above, so the path now
        // leads to a different folder with the same name, which a check that the folder exists
        // would accept.
        if (what.EndsWith("in its place", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(data);
        }

        // Two saves follow the loss, because with one the test couldn't tell a warning given once
        // from one given at each save.
        store.Set("hangmanSelectedCategory", "Films");
        store.Flush();
        store.Set("hangmanSelectedCategory", "Places");
        store.Flush();

        Assert.Equal([FileStore.FolderLostText], said);
        Assert.Single(log.Lines, l => l.StartsWith(FileStore.FolderLostText, StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(data, FileStore.FileName)), "a save went to the folder's old name");
        if (what != "deleted")
        {
            // Both later values went to the same key, so finding Animals shows that neither
            // reached the moved folder.
            Assert.Contains("Animals", File.ReadAllText(parent["data.bak/" + FileStore.FileName]));
        }

        // A second copy may now claim the name; the first never writes there.
        Assert.Equal(FolderClaim.Taken, DataFolder.TryClaim(data, out var second, out _));
        second!.Dispose();
    }

    [LinuxFact("The folder's identity is its inode, asked the Linux way.")]
    public void A_data_folder_moved_back_takes_saves_again()
    {
        using var parent = new TempFolder();
        var data = parent["data"];
        Assert.Equal(FolderClaim.Taken, DataFolder.TryClaim(data, out var claim, out _));
        using var held = claim!;
        var store = new FileStore(data, new CapturedLog(), new ManualClock(), held);

        Directory.Move(data, parent["data.bak"]);
        store.Set("hangmanSelectedCategory", "Films");
        store.Flush();
        Directory.Move(parent["data.bak"], data);
        // No value is set between the two flushes, so Films can only reach the file if the failed
        // flush kept it waiting.
        store.Flush();

        Assert.Contains("Films", File.ReadAllText(Path.Combine(data, FileStore.FileName)));
    }

    [LinuxFact("The folder's identity is its inode, asked the Linux way.")]
    public void The_log_is_not_turned_over_in_a_folder_that_is_no_longer_the_one_locked()
    {
        using var parent = new TempFolder();
        var data = parent["data"];
        Assert.Equal(FolderClaim.Taken, DataFolder.TryClaim(data, out var claim, out _));
        using var held = claim!;
        // The cap is 100 bytes. The first line takes 29 with its line feed and the ten later ones
        // 25 each, 279 in all, so the log has good reason to turn over during the loop.
        using var log = new FileDebugLog(data, cap: 100, folderLock: held);
        log.Write("first line of the first copy");

        Directory.Move(data, parent["data.bak"]);
        Directory.CreateDirectory(data);
        // Stands for a second copy that has claimed the new folder under the old name and begun
        // its own log.
        File.WriteAllText(Path.Combine(data, FileDebugLog.FileName), "the second copy's log\n");
        for (var i = 0; i < 10; i++)
        {
            log.Write($"line {i} of the first copy");
        }

        // The text must match exactly: the first copy may neither add its lines here nor, as the
        // next check shows, rename this file to the old log's name.
        Assert.Equal("the second copy's log\n", File.ReadAllText(Path.Combine(data, FileDebugLog.FileName)));
        Assert.False(File.Exists(Path.Combine(data, FileDebugLog.OldFileName)));
    }
}
