using System.Text;
using System.Text.Json;
using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

public sealed class FileStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// One log serves all the stores a test opens, so its line counts cover the whole test and not
    /// just the last store.
    /// </summary>
    private readonly CapturedLog _log = new();
    /// <summary>
    /// The time stamp in the names of files set aside comes from this clock, which is why tests can
    /// expect exact names.
    /// </summary>
    private readonly ManualClock _clock = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Entries_saved_by_one_run_are_there_in_the_next()
    {
        var store = OpenStore();
        store.Set("hangmanRecentPhrases", "CAT&&");
        store.Set("hangmanSelectedCategory", "Café \"Noir\"\n😀");
        store.Set("empty", "");
        store.Flush();

        var next = OpenStore();
        Assert.Equal("CAT&&", next.Get("hangmanRecentPhrases"));
        Assert.Equal("Café \"Noir\"\n😀", next.Get("hangmanSelectedCategory"));
        Assert.True(next.Has("empty"));
        Assert.Equal("", next.Get("empty"));
        Assert.False(next.Has("masterVolume"));
        Assert.Null(next.Get("masterVolume"));
        // The single line comes from the store that saved. The second one just reads, and reading
        // a good file reports nothing.
        Assert.Equal([FileStore.SavingLine], _log.Lines);
    }

    [Fact]
    public void A_file_edited_by_hand_in_a_text_editor_still_loads()
    {
        // The byte order mark is part of the text, so the encoding below must not add its own. The
        // doubled backslash leaves a JSON escape in the file for the store to decode, while the
        // ampersand stands there unescaped.
        var text = "\uFEFF{\r\n  \"hangmanSelectedCategory\": \"Caf\\u00e9\",\r\n  \"hangmanRecentPhrases\": \"CAT&DOG\"\r\n}\r\n";
        File.WriteAllText(_folder[FileStore.FileName], text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        var store = OpenStore();

        Assert.Equal("Café", store.Get("hangmanSelectedCategory"));
        Assert.Equal("CAT&DOG", store.Get("hangmanRecentPhrases"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_flush_writes_a_new_file_and_renames_it_over_the_old_one()
    {
        var first = OpenStore();
        first.Set("hangmanSelectedCategory", "Animals");
        first.Flush();
        var oldContents = File.ReadAllBytes(first.FilePath);

        // A reader holding the old file keeps seeing all of it: the new contents went to another
        // file, which then took the old one's name. Writing in place would change what it reads.
        using var reader = new FileStream(first.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // This imitates the temporary file of a save that was cut off. The last assertion of the
        // test shows that it is gone after the next run has saved.
        File.WriteAllText(first.FilePath + ".0123456789ab" + FileStore.TempSuffix, "{\"left over from a crash");

        var second = OpenStore();
        Assert.Equal("Animals", second.Get("hangmanSelectedCategory"));
        // The new value is far longer than the old one, so writing in place would show up clearly
        // through the open reader.
        second.Set("hangmanSelectedCategory", new string('F', 10_000));
        second.Flush();

        Assert.Equal(oldContents, ReadToEnd(reader));
        Assert.Equal(new string('F', 10_000), OpenStore().Get("hangmanSelectedCategory"));
        Assert.Equal([FileStore.FileName], _folder.FileNames());
    }

    [SkippableFact]
    public void A_save_never_writes_through_a_link_planted_beside_the_store()
    {
        Skip.If(OperatingSystem.IsWindows(), "Making symbolic links on Windows takes a privilege.");
        var victim = _folder["victim.txt"];
        File.WriteAllText(victim, "precious");
        // Links are planted at a plain temporary name and at one with a middle part like that of a
        // crashed save. A save that opened either for writing would put its contents into the
        // victim file.
        File.CreateSymbolicLink(_folder[FileStore.FileName + FileStore.TempSuffix], victim);
        File.CreateSymbolicLink(_folder[FileStore.FileName + ".0123456789ab" + FileStore.TempSuffix], victim);

        var store = OpenStore();
        store.Set("hangmanSelectedCategory", "Animals");
        store.Flush();

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal("Animals", OpenStore().Get("hangmanSelectedCategory"));
        Assert.Equal([FileStore.SavingLine], _log.Lines);
    }

    /// <summary>
    /// The first string picks what to build, the second is how the log line must name it. Both
    /// links are reported as links, whatever they point to.
    /// </summary>
    public static TheoryData<string, string> NotPlainFiles => new()
    {
        { "a FIFO", "a FIFO" },
        { "a folder", "a folder" },
        { "a socket", "a socket" },
        { "a link to a store elsewhere", "a symbolic link" },
        { "a link to an endless device", "a symbolic link" },
    };

    [SkippableTheory]
    [MemberData(nameof(NotPlainFiles))]
    public void A_store_that_is_not_a_plain_file_is_moved_aside_without_waiting_on_it(string kind, string said)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs, sockets and devices are made the Linux way here.");
        var path = _folder[FileStore.FileName];
        var victim = _folder["elsewhere.json"];
        File.WriteAllText(victim, "{\"hangmanSelectedCategory\": \"Planted\"}");
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        switch (kind)
        {
            case "a FIFO":
                Assert.Equal(0, Pastimes.Tests.Support.Processes.Run("mkfifo", path).ExitCode);
                break;
            case "a folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "a socket":
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                break;
            case "a link to a store elsewhere":
                File.CreateSymbolicLink(path, victim);
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        var store = OpenStore();
        var look = Task.Run(() => store.Has("hangmanSelectedCategory"));

        Assert.True(look.Wait(TimeSpan.FromSeconds(10)), "The store waited on " + kind);
        Assert.False(look.Result);
        Assert.Contains("it is " + said + ", not a plain file", Assert.Single(_log.Lines));
        Assert.Equal(EntryKind.Missing, FileSystemEntry.KindOf(path));
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path, "store.unreadable-*"));
        Assert.Contains("Planted", File.ReadAllText(victim));

        store.Set("hangmanSelectedCategory", "Animals");
        store.Flush();
        Assert.Equal("Animals", OpenStore().Get("hangmanSelectedCategory"));
    }

    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x9C, 0x01, 0x7B, 0x22] },
        { "a JSON array", Encoding.UTF8.GetBytes("[\"hangmanSelectedCategory\", \"Animals\"]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "a number", Encoding.UTF8.GetBytes("7") },
        { "a file cut short", Encoding.UTF8.GetBytes("{\"hangmanSelectedCategory\": \"Anim") },
        { "a UTF-8 byte that is no character", [.. "{\"hangmanSelectedCategory\": \"Caf"u8, 0xE9, .. "\"}"u8] },
        { "one long string just over the limit", Encoding.UTF8.GetBytes("{\"hangmanSelectedCategory\": \"" + new string('A', (int)FileStore.MaxBytes) + "\"}") },
    };

    /// <summary>What a hand edit, a Windows editor or a later version may leave: each case costs at most the values that are not texts.</summary>
    public static TheoryData<string, byte[], string?, string?> ForgivenFiles => new()
    {
        { "a number where a text belongs", Utf8("""{"hangmanSelectedCategory": 7, "hangmanRecentPhrases": "CAT&DOG"}"""), null, "a number" },
        { "null where a text belongs", Utf8("""{"hangmanSelectedCategory": null, "hangmanRecentPhrases": "CAT&DOG"}"""), null, "null" },
        { "an object where a text belongs", Utf8("""{"hangmanSelectedCategory": {"name": "Animals"}, "hangmanRecentPhrases": "CAT&DOG"}"""), null, "an object" },
        { "an array where a text belongs", Utf8("""{"hangmanRecentPhrases": "CAT&DOG", "hangmanSelectedCategory": ["Animals"]}"""), null, "an array" },
        { "an unknown key of another kind", Utf8("""{"version": 2, "hangmanSelectedCategory": "Animals", "hangmanRecentPhrases": "CAT&DOG"}"""), "Animals", "a number" },
        { "an unknown key with a text", Utf8("""{"laterSetting": "on", "hangmanSelectedCategory": "Animals", "hangmanRecentPhrases": "CAT&DOG"}"""), "Animals", null },
        { "a trailing comma", Utf8("""{"hangmanSelectedCategory": "Animals", "hangmanRecentPhrases": "CAT&DOG",}"""), "Animals", null },
        { "comments", Utf8("{\n// chosen by hand\n\"hangmanSelectedCategory\": /* was Films */ \"Animals\",\n\"hangmanRecentPhrases\": \"CAT&DOG\"\n}"), "Animals", null },
        { "a UTF-8 byte-order mark", [0xEF, 0xBB, 0xBF, .. Utf8("""{"hangmanSelectedCategory": "Animals", "hangmanRecentPhrases": "CAT&DOG"}""")], "Animals", null },
        { "UTF-16 with its mark", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("""{"hangmanSelectedCategory": "Animals", "hangmanRecentPhrases": "CAT&DOG"}""")).ToArray(), "Animals", null },
        { "big-endian UTF-16 with its mark", Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes("""{"hangmanSelectedCategory": "Animals", "hangmanRecentPhrases": "CAT&DOG"}""")).ToArray(), "Animals", null },
        { "UTF-16 without a mark", Encoding.Unicode.GetBytes("""{"hangmanSelectedCategory": "Animals", "hangmanRecentPhrases": "CAT&DOG"}"""), "Animals", null },
    };

    [Theory]
    [MemberData(nameof(ForgivenFiles))]
    public void A_store_keeps_every_text_it_can_read_and_writes_back_what_it_could_not_use(string kind, byte[] contents, string? category, string? leftOut)
    {
        File.WriteAllBytes(_folder[FileStore.FileName], contents);

        var store = OpenStore();

        Assert.Equal(category, store.Get("hangmanSelectedCategory"));
        Assert.Equal("CAT&DOG", store.Get("hangmanRecentPhrases"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "store.unreadable-*"));
        if (leftOut is null)
        {
            Assert.Empty(_log.Lines);
        }
        else
        {
            Assert.Contains("holds " + leftOut + ", not a text", Assert.Single(_log.Lines));
        }

        // The next save writes the app's own values and every other key as it was.
        store.Set("hangmanRecentPhrases", "OWL");
        store.Flush();
        using var after = JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
        Assert.Equal("OWL", after.RootElement.GetProperty("hangmanRecentPhrases").GetString());
        if (kind.StartsWith("an unknown key", StringComparison.Ordinal))
        {
            var key = kind.Contains("text", StringComparison.Ordinal) ? "laterSetting" : "version";
            using var before = JsonDocument.Parse(contents);
            Assert.Equal(before.RootElement.GetProperty(key).GetRawText(), after.RootElement.GetProperty(key).GetRawText());
        }

        Assert.Equal(category, OpenStore().Get("hangmanSelectedCategory"));
    }

    [Fact]
    public void An_empty_file_is_an_empty_store_and_said_so()
    {
        File.WriteAllText(_folder[FileStore.FileName], " \n");

        var store = OpenStore();

        Assert.False(store.Has("hangmanSelectedCategory"));
        Assert.Contains("is empty", Assert.Single(_log.Lines));
        Assert.Empty(Directory.GetFiles(_folder.Path, "store.unreadable-*"));
    }

    [Fact]
    public void A_sparse_store_of_a_gigabyte_is_set_aside_unread()
    {
        using (var file = File.Create(_folder[FileStore.FileName]))
        {
            // Setting the length gives a huge file without writing its contents. The store must
            // judge it by its size, before reading it into memory.
            file.SetLength(1_200_000_000);
        }

        var store = OpenStore();

        Assert.False(store.Has("hangmanSelectedCategory"));
        Assert.True(File.Exists(_folder["store.unreadable-20261222-100000.json"]));
        Assert.Contains("it is larger than 1024 KB", Assert.Single(_log.Lines));
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string kind, byte[] contents)
    {
        File.WriteAllBytes(_folder[FileStore.FileName], contents);

        var store = OpenStore();

        // Asking for an entry makes sure the store has dealt with its file before the test looks
        // for the one set aside.
        Assert.False(store.Has("hangmanSelectedCategory"), kind);
        var aside = _folder["store.unreadable-20261222-100000.json"];
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.False(File.Exists(store.FilePath));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(aside, line);

        store.Set("hangmanSelectedCategory", "Animals");
        store.Flush();
        Assert.Equal("Animals", OpenStore().Get("hangmanSelectedCategory"));
        // Checked again after a save, because the new store file must not touch the bytes that
        // were kept for the user.
        Assert.Equal(contents, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_replace_the_first()
    {
        File.WriteAllText(_folder[FileStore.FileName], "first");
        OpenStore().Has("x");
        File.WriteAllText(_folder[FileStore.FileName], "second");
        // The clock hasn't moved, so both files want the same name. The second gets "-2" added,
        // and the first keeps its contents.
        OpenStore().Has("x");

        Assert.Equal("first", File.ReadAllText(_folder["store.unreadable-20261222-100000.json"]));
        Assert.Equal("second", File.ReadAllText(_folder["store.unreadable-20261222-100000-2.json"]));
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void A_first_start_reads_its_empty_store_without_throwing_on_the_way()
    {
        // The first exception a process throws costs it milliseconds of start-up.
        var folder = _folder["first start"];
        Directory.CreateDirectory(folder);
        var thrown = new List<Exception>();
        EventHandler<System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs> watch = (_, e) =>
        {
            // The event is raised for exceptions anywhere in the process, including tests running
            // at the same time. Looking for this test's own folder in the message leaves the
            // others out.
            if (e.Exception.Message.Contains(folder, StringComparison.Ordinal))
            {
                // The handler runs on whichever thread throws, so additions to the list are
                // guarded.
                lock (thrown)
                {
                    thrown.Add(e.Exception);
                }
            }
        };
        AppDomain.CurrentDomain.FirstChanceException += watch;
        try
        {
            Assert.False(new FileStore(folder, _log, _clock).Has("hangmanSelectedCategory"));
        }
        finally
        {
            // The event is static: a handler left on it would outlive the test and go on
            // collecting.
            AppDomain.CurrentDomain.FirstChanceException -= watch;
        }

        Assert.Empty(thrown);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_nothing_to_report()
    {
        var store = new FileStore(_folder["not made yet"], _log, _clock);

        Assert.False(store.Has("hangmanSelectedCategory"));
        Assert.Null(store.Get("hangmanSelectedCategory"));
        // With nothing set, a flush must leave the disk alone, down to not making the data folder.
        store.Flush();
        Assert.False(Directory.Exists(_folder["not made yet"]));
        Assert.Empty(_log.Lines);

        // An empty string differs from a missing entry, so this counts as a change: the next flush
        // makes the folder and saves it.
        store.Set("hangmanSelectedCategory", "");
        store.Flush();
        Assert.Equal("", new FileStore(_folder["not made yet"], _log, _clock).Get("hangmanSelectedCategory"));
        Assert.Equal([FileStore.SavingLine], _log.Lines);
    }

    [Fact]
    public void A_store_that_cannot_be_saved_says_so_and_keeps_its_entries()
    {
        // The data folder's place is taken by a file, so nothing can be written under it.
        File.WriteAllText(_folder["blocked"], "");
        var store = new FileStore(_folder["blocked"], _log, _clock);

        store.Set("hangmanSelectedCategory", "Animals");
        store.Flush();

        Assert.Equal("Animals", store.Get("hangmanSelectedCategory"));
        // The order matters: the saving line comes first, then the failure. `Flush` itself must
        // not throw, and the entry stays readable from memory.
        Assert.Collection(_log.Lines, l => Assert.Equal(FileStore.SavingLine, l), l => Assert.Contains("could not be saved", l));
    }

    private FileStore OpenStore() => new(_folder.Path, _log, _clock);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] ReadToEnd(FileStream stream)
    {
        // Reads through the handle that was opened earlier, not by path, so it still sees the old
        // file after another has taken its name.
        stream.Position = 0;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
