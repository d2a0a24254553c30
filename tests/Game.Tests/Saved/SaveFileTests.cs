/*
 * Runs saving and loading through SavedGame on real files in a throwaway folder. A typical test
 * puts something in the save file's place, opens a SavedGame there, records finishes, and lets
 * Flush or Dispose bring them to disk. Reopen then starts another SavedGame on the same folder,
 * whose counts come from the file and not from the first one's memory. Warnings from both land in
 * the one list of SaveFolder, so a count of them covers the whole test. Two tests need no folder
 * and pass bytes straight through SaveFormat.
 */
using System.Text;
using Tapaleta.Game.Saved;

namespace Tapaleta.Game.Tests.Saved;

public sealed class SaveFileTests
{
    /// <summary>
    /// An upper limit for Flush, not a pause: the tests assert the bool it returns, so a write that
    /// hangs fails the test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The truncated case keeps the first half of this: 75 characters / 2 gives 37, so the cut
    /// falls right after "Rana": where a value is due. Changing this text moves the cut.
    /// </summary>
    private const string Good = """{ "version": 1, "finished": { "Rana": 2 }, "settings": { "music": false } }""";

    /// <summary>What a bad file holds, and the words its warning must use.</summary>
    public static TheoryData<string, byte[], string> BadFiles() => new()
    {
        { "corrupt", Utf8("{ this is not json"), "not valid JSON" },
        { "truncated", Utf8(Good[..(Good.Length / 2)]), "ends early" },
        { "empty", [], "is empty" },
        { "wrong version", Utf8("""{ "version": 2, "finished": { "Rana": 2 } }"""), "version 2" },
        { "no version", Utf8("""{ "finished": { "Rana": 2 } }"""), "no version" },
        { "negative count", Utf8("""{ "version": 1, "finished": { "Rana": -3 } }"""), "finished.Rana" },
        { "fractional count", Utf8("""{ "version": 1, "finished": { "Rana": 2.5 } }"""), "finished.Rana" },
        { "bad pace", Utf8("""{ "version": 1, "settings": { "scanSeconds": 0.1 } }"""), "settings.scanSeconds" },
        { "bad setting", Utf8("""{ "version": 1, "settings": { "music": "loud" } }"""), "settings.music" },
        { "not an object", Utf8("[1, 2, 3]"), "JSON object" },
        { "huge", Utf8("{ \"version\": 1, \"pad\": \"" + new string('x', SaveFormat.MaxBytes) + "\" }"), "KB" },
        { "invalid UTF-8 in a name", [.. "{\"version\":1,\"finished\":{\"Ra"u8, 0xFF, .. "na\":3}}"u8], "not UTF-8 text (byte 29" },
        { "half a surrogate pair in a name", Utf8("""{"version":1,"finished":{"Ra\ud800na":3}}"""), "cannot be read" },
        { "a control character in a bad name", Utf8("""{"version":1,"finished":{"Ra\u001b[2Jna":"x"}}"""), "finished.Ra\\u001b[2Jna" },
    };

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void No_file_starts_fresh_silently_and_writes_nothing_until_something_changes()
    {
        using var folder = new SaveFolder();
        using (var saved = SavedGame.Open(folder.Data, folder.Warn))
        {
            Assert.False(saved.IsFinished("Rana"));
            Assert.Equal(new GameSettings(), saved.Settings);
            // Flush answers true when there is nothing to write.
            Assert.True(saved.Flush(Wait));
        }
        Assert.Empty(folder.Warnings);
        // SaveFolder leaves Data uncreated, so a folder here could only come from the game. The
        // check stands after the using block so that a write made by Dispose would be caught too.
        Assert.False(Directory.Exists(folder.Data));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_with_one_warning_and_the_game_starts_fresh(string name, byte[] content, string fault)
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Data);
        File.WriteAllBytes(folder.SaveFile, content);

        using (var saved = SavedGame.Open(folder.Data, folder.Warn))
        {
            Assert.False(saved.IsFinished("Rana"));
            Assert.Equal(new GameSettings(), saved.Settings);
            // No Flush comes before this, so the warning has to come from opening the file, not
            // from a later save.
            var warning = Assert.Single(folder.Warnings);
            Assert.Contains(folder.SaveFile, warning);
            // For the invalid UTF-8 case the position counts from one: 28 bytes stand before the
            // 0xFF, so the fault says byte 29.
            Assert.Contains(fault, warning);
            Assert.DoesNotContain(warning, char.IsControl);
            // The game goes on saving into a new, readable file.
            saved.RecordFinished("Jirafa");
            Assert.True(saved.Flush(Wait));
        }
        Assert.Equal(content, File.ReadAllBytes(folder.SaveFile + SaveFile.BrokenSuffix)); // never deleted, byte for byte
        // Shows that the new file took the old one's place and reads cleanly; the next line would
        // see a second warning otherwise.
        Assert.Equal(1, Reopen(folder).TimesFinished("Jirafa"));
        Assert.Single(folder.Warnings);
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    /// <summary>Things in the save file's place that are not regular files, and the words the warning must use.</summary>
    public static TheoryData<string, string> NotFiles() => new()
    {
        { "named pipe", "is a named pipe, not a regular file" },
        { "link to /dev/zero", "is a character device, not a regular file" },
        { "folder", "is a folder, not a regular file" },
        { "link to nothing", "which does not exist" },
        { "link to a folder", "is a folder, not a regular file" },
        { "link to itself", "is a link that leads round in a circle, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Only_a_regular_file_is_read_anything_else_is_kept_aside_and_the_game_saves_beside_it(string kind, string fault)
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Data);
        // Nothing is ever created at this path by the test, so if it exists later, something wrote
        // through the link.
        var dangling = Path.Combine(folder.Root, "nowhere");
        switch (kind)
        {
            case "named pipe": MakeFifo(folder.SaveFile); break;
            case "link to /dev/zero": File.CreateSymbolicLink(folder.SaveFile, "/dev/zero"); break;
            // The inner folder makes this one non-empty, so it has to be moved whole; the last
            // switch looks for "inside" again.
            case "folder": Directory.CreateDirectory(Path.Combine(folder.SaveFile, "inside")); break;
            case "link to nothing": File.CreateSymbolicLink(folder.SaveFile, dangling); break;
            // The link's target is its own path, so following it never arrives at a file.
            case "link to itself": File.CreateSymbolicLink(folder.SaveFile, folder.SaveFile); break;
            case "link to a folder": Directory.CreateSymbolicLink(folder.SaveFile, Directory.CreateDirectory(Path.Combine(folder.Root, "a folder")).FullName); break;
        }
        using (var saved = SavedGame.Open(folder.Data, folder.Warn)) // a pipe must not block this, nor /dev/zero fill memory
        {
            Assert.False(saved.IsFinished("Rana"));
            saved.RecordFinished("Jirafa");
            Assert.True(saved.Flush(Wait));
        }
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.SaveFile, warning);
        Assert.Contains(fault, warning);
        Assert.Equal(1, Reopen(folder).TimesFinished("Jirafa"));
        Assert.Single(folder.Warnings);
        // LinkTarget gives the text stored in the link without following it, so it works for links
        // that lead nowhere or round in a circle.
        var aside = new FileInfo(folder.SaveFile + SaveFile.BrokenSuffix);
        switch (kind) // what was there is kept as it was, not what it points at
        {
            case "link to /dev/zero": Assert.Equal("/dev/zero", aside.LinkTarget); break;
            case "link to nothing": Assert.Equal(dangling, aside.LinkTarget); Assert.False(Path.Exists(dangling)); break;
            case "link to a folder": Assert.Equal(Path.Combine(folder.Root, "a folder"), aside.LinkTarget); break;
            // Renaming a link leaves its text alone, so the link kept aside now points at the new
            // save file.
            case "link to itself": Assert.Equal(folder.SaveFile, aside.LinkTarget); break;
            case "folder": Assert.True(Directory.Exists(Path.Combine(aside.FullName, "inside"))); break;
            // Asks the platform's own reader for the kind, because a plain open of a pipe for
            // reading waits until someone writes to it.
            case "named pipe": Assert.Equal("a named pipe", Tapaleta.Platform.Content.RegularFile.Read(aside.FullName, 1).NotRegular); break;
        }
    }

    [Fact]
    public void A_folder_named_like_the_kept_aside_file_does_not_stop_saving()
    {
        using var folder = new SaveFolder();
        // Takes the first name a broken file would get, and with a folder, so a check for files
        // alone would not notice that the name is in use.
        Directory.CreateDirectory(folder.SaveFile + SaveFile.BrokenSuffix);
        File.WriteAllText(folder.SaveFile, "not json");
        // There is no Flush here: Dispose at the end of the using has to write the finish before
        // Reopen looks for it.
        using (var saved = SavedGame.Open(folder.Data, folder.Warn)) saved.RecordFinished("Rana");
        Assert.Equal(1, Reopen(folder).TimesFinished("Rana"));
        // The number goes before the suffix, so names kept aside still end in .broken.
        Assert.Equal("not json", File.ReadAllText(folder.SaveFile + ".2" + SaveFile.BrokenSuffix));
        Assert.Contains("kept as saved.json.2.broken", Assert.Single(folder.Warnings));
    }

    /// <summary>Files that look odd but are good: each reads without a warning.</summary>
    public static TheoryData<string, byte[], string, int> OddButGoodFiles() => new()
    {
        { "byte-order mark", [0xEF, 0xBB, 0xBF, .. Utf8("""{ "version": 1, "finished": { "Rana": 2 } }""")], "Rana", 2 },
        { "count beyond what a number holds", Utf8("""{ "version": 1, "finished": { "Rana": 99999999999999999999999, "Erizo": 1 } }"""), "Rana", int.MaxValue },
        { "count just beyond the largest", Utf8("""{ "version": 1, "finished": { "Rana": 2147483648 } }"""), "Rana", int.MaxValue },
        { "a name in another script", Utf8("""{ "version": 1, "finished": { "Ранa 🐸": 4 } }"""), "Ранa 🐸", 4 },
    };

    [Theory]
    [MemberData(nameof(OddButGoodFiles))]
    public void An_odd_but_good_file_reads_without_a_warning(string name, byte[] content, string scene, int times)
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Data);
        File.WriteAllBytes(folder.SaveFile, content);
        // Counts above the int range are held at its top: 2147483648 is one more than int.MaxValue
        // and reads as 2147483647. The byte-order mark case shows that those three bytes are
        // skipped and not taken for bad JSON.
        Assert.Equal(times, Reopen(folder).TimesFinished(scene));
        Assert.Empty(folder.Warnings);
        Assert.False(File.Exists(folder.SaveFile + SaveFile.BrokenSuffix));
        _ = name;
    }

    [Fact]
    public void Finish_counts_stop_at_the_largest_number_instead_of_wrapping()
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Data);
        // With two dollar signs single braces are plain JSON and only the doubled ones insert a
        // value.
        File.WriteAllText(folder.SaveFile, $$"""{ "version": 1, "finished": { "Rana": {{int.MaxValue}}, "Erizo": 3 } }""");
        using (var saved = SavedGame.Open(folder.Data, folder.Warn))
        {
            saved.RecordFinished("Rana");
            saved.RecordFinished("Rana");
            // Wrapping would turn 2147483647 + 1 into -2147483648, and the reader refuses a
            // negative count, so the whole file would be set aside at the next start.
            Assert.Equal(int.MaxValue, saved.TimesFinished("Rana"));
        }
        var again = Reopen(folder);
        Assert.Equal(int.MaxValue, again.TimesFinished("Rana"));
        Assert.Equal(3, again.TimesFinished("Erizo")); // the other finishes are not lost with a file set aside
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void A_bad_file_arriving_while_the_game_runs_is_kept_aside_at_the_next_save()
    {
        using var folder = new SaveFolder();
        using var saved = SavedGame.Open(folder.Data, folder.Warn);
        saved.RecordFinished("Rana");
        // Rana must be on disk before the file is overwritten, so that the later check concerns a
        // finish that was saved and then lost from the file.
        Assert.True(saved.Flush(Wait));
        byte[] bad = [.. "{\"version\":1,\"finished\":{\"Ra"u8, 0xFF, .. "na\":3}}"u8];
        // Written behind the open game's back. The finish recorded next sets off a save, which has
        // to look at what is in the file before replacing it.
        File.WriteAllBytes(folder.SaveFile, bad);
        saved.RecordFinished("Erizo");
        Assert.True(saved.Flush(Wait));
        Assert.Equal(bad, File.ReadAllBytes(folder.SaveFile + SaveFile.BrokenSuffix));
        Assert.Contains("not UTF-8 text", Assert.Single(folder.Warnings));
        // Closes the game before the file is read again. The using calls Dispose once more at the
        // end of the test, so a second call must do no harm.
        saved.Dispose();
        var again = Reopen(folder);
        Assert.Equal(1, again.TimesFinished("Rana")); // what this run knew was saved is written again
        Assert.Equal(1, again.TimesFinished("Erizo"));
    }

    [Fact]
    public void A_lock_file_that_is_a_link_creates_nothing_outside_the_data_folder()
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Data);
        var outside = Path.Combine(folder.Root, "elsewhere", "made-by-the-game");
        // The link's parent folder has to exist: without it, opening the lock through the link
        // would fail and make nothing anyway, and the test would prove nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.CreateSymbolicLink(Path.Combine(folder.Data, "saved.lock"), outside);
        using (var saved = SavedGame.Open(folder.Data, folder.Warn)) saved.RecordFinished("Rana");
        Assert.False(Path.Exists(outside));
        // The odd lock file must not cost the player the save either.
        Assert.Equal(1, Reopen(folder).TimesFinished("Rana"));
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void A_finish_that_could_not_be_written_is_written_once_writing_works_again()
    {
        using var folder = new SaveFolder();
        // A plain file where the folder should be stands for a full disk: every write fails, even as root.
        File.WriteAllText(folder.Data, "x");
        using var saved = SavedGame.Open(folder.Data, folder.Warn);
        saved.RecordFinished("Rana");
        // True although the write failed: it means the pending work was tried, not that it reached
        // the disk. The warning below is what tells of the failure.
        Assert.True(saved.Flush(Wait));
        Assert.Contains("cannot save", Assert.Single(folder.Warnings));
        File.Delete(folder.Data); // space again: no new finish is needed for the old one to be written
        // The game tries again in its own time, so the test polls for the file, with a limit that
        // keeps a missing retry from hanging it.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!File.Exists(folder.SaveFile) && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.True(File.Exists(folder.SaveFile), "the finish was not written after writing worked again");
        // The file can appear before the writer has finished its round, so this waits for the
        // rest, the second warning included.
        Assert.True(saved.Flush(Wait));
        saved.Dispose();
        Assert.Equal(1, Reopen(folder).TimesFinished("Rana"));
        // One warning for the failure and one for the recovery, however many tries failed in
        // between.
        Assert.Equal(2, folder.Warnings.Count);
        Assert.Contains("saving works again", folder.Warnings[1]);
    }

    [Fact]
    public void Reading_never_throws_whatever_the_bytes()
    {
        var good = Encoding.UTF8.GetBytes("""{ "version": 1, "finished": { "Rana": 2, "Ñandú": 1 }, "settings": { "music": false, "language": "spanish" } }""");
        // A fixed seed gives the same 5000 inputs on every run, so a failure can be repeated.
        var random = new Random(33);
        for (int i = 0; i < 5000; i++)
        {
            var bytes = (byte[])good.Clone();
            // Changes one to three bytes, as the upper bound of Next is not included. A byte may
            // be replaced by its own value or hit twice, so some inputs stay good.
            for (int n = random.Next(1, 4); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            var state = SaveFormat.Read(bytes, out var fault);
            // Either outcome passes, a state or a fault with words in it; an exception would leave
            // the loop and fail the test. The hex in the message gives back the exact input.
            Assert.True(state is not null || fault.Length > 0, $"no state and no fault for {Convert.ToHexString(bytes)}");
        }
    }

    [Fact]
    public void A_second_bad_file_does_not_replace_the_first_one_kept_aside()
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Data);
        File.WriteAllText(folder.SaveFile, "first");
        // Called for its effect alone: opening is enough to move the bad file aside, which frees
        // the name for the second one.
        Reopen(folder);
        File.WriteAllText(folder.SaveFile, "second");
        Reopen(folder);
        Assert.Equal("first", File.ReadAllText(folder.SaveFile + ".broken"));
        Assert.Equal("second", File.ReadAllText(folder.SaveFile + ".2.broken"));
        Assert.Equal(2, folder.Warnings.Count);
    }

    [Fact]
    public void What_was_saved_comes_back_in_the_next_run()
    {
        using var folder = new SaveFolder();
        using (var saved = SavedGame.Open(folder.Data, folder.Warn))
        {
            saved.RecordFinished("Jirafa");
            saved.RecordFinished("Jirafa");
            saved.RecordFinished("Puerta");
            // Values away from the defaults, so a setting lost on the way would show up as its
            // default in the comparison below.
            saved.Settings = saved.Settings with { Music = false, Language = VoiceLanguage.Spanish, OneSwitch = true, ScanSeconds = 3f };
        }
        var again = Reopen(folder);
        Assert.Equal(2, again.TimesFinished("Jirafa"));
        Assert.Equal(1, again.TimesFinished("Puerta"));
        Assert.False(again.IsFinished("Rana"));
        Assert.Equal(new GameSettings { Music = false, Language = VoiceLanguage.Spanish, OneSwitch = true, ScanSeconds = 3f }, again.Settings);
        // Files sorts by ordinal, which puts saved.json before saved.lock. The full list also
        // shows that the lock file stays and that no temporary file is left.
        Assert.Equal([SaveFile.FileName, "saved.lock"], folder.Files());
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void Starting_over_forgets_finished_pictures_and_keeps_the_settings()
    {
        using var folder = new SaveFolder();
        using (var saved = SavedGame.Open(folder.Data, folder.Warn))
        {
            saved.RecordFinished("Rana");
            saved.Settings = saved.Settings with { HouseAds = false };
            // Puts Rana on disk first. Saving takes in what the file already holds, so forgetting
            // has to win over a finish that is stored there, not just over one in memory.
            Assert.True(saved.Flush(Wait));
            saved.ForgetFinished();
            Assert.False(saved.IsFinished("Rana"));
            // Recorded after the forgetting, so it must survive it.
            saved.RecordFinished("Erizo");
        }
        var again = Reopen(folder);
        Assert.False(again.IsFinished("Rana"));
        Assert.True(again.IsFinished("Erizo"));
        Assert.False(again.Settings.HouseAds);
    }

    [Fact]
    public void An_unwritable_folder_gives_one_warning_and_the_game_plays_on()
    {
        using var folder = new SaveFolder();
        // A plain file where the folder should be: nothing can be made below it, even by root.
        var blocked = Path.Combine(folder.Root, "not-a-folder");
        File.WriteAllText(blocked, "x");
        using var saved = SavedGame.Open(Path.Combine(blocked, "tapaleta"), folder.Warn);
        saved.RecordFinished("Rana");
        Assert.True(saved.Flush(Wait));
        // Sets off a second failing write, which must not add a second warning.
        saved.RecordFinished("Erizo");
        Assert.True(saved.Flush(Wait));
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains("cannot save", warning);
        Assert.Contains("playing on without saving", warning);
        Assert.True(saved.IsFinished("Rana")); // this run still remembers
        Assert.True(saved.IsFinished("Erizo"));
    }

    [Fact]
    public void A_write_interrupted_between_temporary_file_and_rename_leaves_the_old_file_readable()
    {
        using var folder = new SaveFolder();
        using (var saved = SavedGame.Open(folder.Data, folder.Warn)) saved.RecordFinished("Rana");
        // What a kill after the temporary file was written, before its rename, leaves behind.
        var leftover = Path.Combine(folder.Data, SaveFile.FileName + ".4242.0123456789abcdef.tmp");
        // The content breaks off inside a name, so reading it as the save file would give a
        // warning, and the test ends by expecting none.
        File.WriteAllText(leftover, """{ "version": 1, "finished": { "Ran""");

        using (var saved = SavedGame.Open(folder.Data, folder.Warn))
        {
            Assert.Equal(1, saved.TimesFinished("Rana"));
            saved.RecordFinished("Erizo");
        }
        var again = Reopen(folder);
        Assert.Equal(1, again.TimesFinished("Rana"));
        Assert.Equal(1, again.TimesFinished("Erizo"));
        Assert.False(File.Exists(leftover)); // the next write clears it away
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void Two_copies_of_the_game_writing_at_once_keep_both_ones_progress()
    {
        using var folder = new SaveFolder();
        // Both copies start with this finish already in the file. Each must add only what it
        // recorded itself; adding its whole count would raise Estrella above 1.
        using (var before = SavedGame.Open(folder.Data, folder.Warn)) before.RecordFinished("Estrella");
        var first = SavedGame.Open(folder.Data, folder.Warn);
        var second = SavedGame.Open(folder.Data, folder.Warn);
        var pictures = new[] { "Rana", "Erizo", "Buho", "Delfin" };
        // Even numbers go to the first copy and odd ones to the second, so first gets Rana and
        // Buho, second Erizo and Delfin. Each picture gets 200 / 4 = 50 finishes. The calls come
        // from several threads, so RecordFinished must also bear being called on one copy at the
        // same time.
        Parallel.For(0, 200, i =>
        {
            var game = i % 2 == 0 ? first : second;
            game.RecordFinished(pictures[i % pictures.Length]);
        });
        first.Dispose();
        second.Dispose();

        var again = Reopen(folder);
        Assert.Equal(1, again.TimesFinished("Estrella"));
        // A copy that overwrote the file with only its own view would lose the other's pictures
        // and bring this sum below 200.
        Assert.Equal(200, pictures.Sum(again.TimesFinished));
        Assert.Equal(50, again.TimesFinished("Rana"));
        Assert.Empty(folder.Warnings);
        Assert.DoesNotContain(folder.Files(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_file_on_disk_is_always_whole_while_writes_go_on()
    {
        using var folder = new SaveFolder();
        using var saved = SavedGame.Open(folder.Data, folder.Warn);
        saved.RecordFinished("Rana");
        // The file must exist before the loop below starts to read it.
        Assert.True(saved.Flush(Wait));
        using var stop = new CancellationTokenSource();
        var writes = Task.Run(() => { while (!stop.IsCancellationRequested) saved.RecordFinished("Rana"); });
        int reads = 0;
        // Reads without taking the game's lock, as an outside program would. A half-written file
        // would give null here.
        for (; reads < 300; reads++)
            Assert.NotNull(SaveFormat.Read(File.ReadAllBytes(folder.SaveFile), out _));
        stop.Cancel();
        // The count goes on rising until the writer has ended, so the comparison has to wait for
        // it, and then for the last write.
        await writes;
        Assert.True(saved.Flush(Wait));
        Assert.Equal(saved.TimesFinished("Rana"), Reopen(folder).TimesFinished("Rana"));
    }

    [Fact]
    public void The_file_is_small_readable_json()
    {
        // Add gives back a new collection, which the copied state takes.
        var state = SavedState.Fresh with { Finished = SavedState.Fresh.Finished.Add("Jirafa", 3) };
        var text = Encoding.UTF8.GetString(SaveFormat.Write(state));
        Assert.Contains("\"version\": 1", text);
        Assert.Contains("\"Jirafa\": 3", text);
        // The default language is written out too, not left off.
        Assert.Contains("\"language\": \"auto\"", text);
        Assert.Equal(state.Finished, SaveFormat.Read(Encoding.UTF8.GetBytes(text), out _)!.Finished);
    }

    private static void MakeFifo(string path)
    {
        // Runs the system's mkfifo command, so the tests need a Unix-like machine. The path goes
        // in as an argument of its own and needs no quoting.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        // Stops here if no pipe was made, since the test would otherwise run on with nothing in
        // the file's place.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static SavedGame Reopen(SaveFolder folder)
    {
        // The using disposes the game as it is returned, so callers get a closed one. It still
        // answers from memory what it read on opening, but is not meant for recording more.
        using var saved = SavedGame.Open(folder.Data, folder.Warn);
        return saved;
    }
}
