using Pastimes.Desktop;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;

namespace Pastimes.Tests.Support;

/// <summary>
/// The real soak's cases of a data folder and a store changed from outside while the game plays:
/// the folder moved away (and back), a store rewritten by hand with values of the wrong kind, and
/// at the end the folder deleted. Each problem found is a fault of the run.
/// </summary>
internal sealed class StoreFolderCases
{
    /// <summary>A key of the soak's own, set to force a real save whatever the game has changed.</summary>
    private const string ProbeKey = "soakProbe";

    private readonly RealParts _parts;
    private readonly IClock _clock;
    private readonly long _movedAt;
    private readonly long _backAt;
    private readonly long _rewrittenAt;
    private readonly List<string> _problems = [];
    private int _notices;

    public StoreFolderCases(RealParts parts, Runtime runtime, IClock clock, long steps)
    {
        _parts = parts;
        _clock = clock;
        _movedAt = steps * 2 / 5;
        _backAt = steps * 9 / 20;
        _rewrittenAt = steps / 2;
        parts.Store.FolderLost += text =>
        {
            _notices++;
            NoticeBanner.Show(runtime, text);
        };
    }

    private string Data => _parts.DataFolder;

    private string Away => Data + ".moved";

    public void Before(long step)
    {
        if (step == _movedAt)
        {
            Directory.Move(Data, Away);
        }
        else if (step == _backAt)
        {
            FolderMovedAway(step);
        }
        else if (step == _rewrittenAt)
        {
            StoreRewrittenWithWrongKinds();
        }
    }

    /// <summary>The folder deleted under the game after the run's own checks: a save makes nothing.</summary>
    public IReadOnlyList<string> AtTheEnd()
    {
        var copy = Data + ".copy";
        CopyFolder(Data, copy);
        Directory.Delete(Data, recursive: true);
        Save("deleted");
        if (Directory.Exists(Data))
        {
            _problems.Add("a save after the data folder was deleted made it again, unlocked");
            Directory.Delete(Data, recursive: true);
        }

        // Put back for whoever reads the run's files afterwards.
        Directory.Move(copy, Data);
        return _problems;
    }

    /// <summary>While the folder is away saves go nowhere, said once; moved back, saves land again.</summary>
    private void FolderMovedAway(long step)
    {
        Save("away " + step);
        Save("still away " + step);
        if (Directory.Exists(Data))
        {
            _problems.Add("a save after the data folder was moved made a new one by its old name, unlocked");
            Directory.Delete(Data, recursive: true);
        }

        var lines = File.ReadAllLines(Path.Combine(Away, FileDebugLog.FileName));
        var logged = lines.Count(l => l.StartsWith(FileStore.FolderLostText, StringComparison.Ordinal));
        var shown = lines.Count(l => l == "Notice shown: " + FileStore.FolderLostText);
        if (_notices != 1 || logged != 1 || shown != 1)
        {
            _problems.Add($"the data folder moved away was said {_notices} times, logged {logged} times and shown {shown} times, not once each");
        }

        Directory.Move(Away, Data);
        Save("back " + step);
        if (!File.ReadAllText(Path.Combine(Data, FileStore.FileName)).Contains("back " + step, StringComparison.Ordinal))
        {
            _problems.Add("the data folder moved back took no save");
        }
    }

    /// <summary>A hand edit leaves one value of the wrong kind and a key of a later version: a next start keeps the rest.</summary>
    private void StoreRewrittenWithWrongKinds()
    {
        var path = Path.Combine(Data, FileStore.FileName);
        File.WriteAllText(path, """
            {
              // edited by hand
              "hangmanSelectedCategory": 7,
              "hangmanRecentPhrases": "SOAKED&",
              "laterSetting": [1, 2],
            }
            """);
        var log = new CapturedLog();
        var next = new FileStore(Data, log, _clock);
        if (next.Get(SaveLoad.hangmanRecentPhrasesKey) != "SOAKED&" || next.Has(SaveLoad.hangmanSelectedCategoryKey))
        {
            _problems.Add("a store rewritten with a value of the wrong kind lost its other values or kept the wrong one");
        }

        if (log.Lines.Count(l => l.Contains(", not a text:", StringComparison.Ordinal)) != 2
            || Directory.EnumerateFiles(Data, "store.unreadable-*").Any())
        {
            _problems.Add("a store rewritten with values of the wrong kind was not read value by value: " + string.Join(" | ", log.Lines));
        }

        // The running game's next save puts its own values back.
        Save("after the rewrite");
        if (new FileStore(Data, log, _clock).Get(SaveLoad.hangmanSelectedCategoryKey) is null && GameSettings.hangmanRecentPhrases is not null)
        {
            _problems.Add("the game's save after the rewrite did not put its category back");
        }
    }

    private void Save(string probe)
    {
        _parts.Store.Set(ProbeKey, probe);
        SaveLoad.SaveData();
        _parts.Store.Flush();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // The lock file is held by the run itself and can't be opened to be read.
        foreach (var file in Directory.GetFiles(from).Where(static f => Path.GetFileName(f) != Pastimes.Desktop.DataFolder.LockFileName))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
