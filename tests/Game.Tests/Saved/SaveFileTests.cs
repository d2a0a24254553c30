using System.Text;
using Tapaleta.Game.Saved;

namespace Tapaleta.Game.Tests.Saved;

public sealed class SaveFileTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private const string Good = """{ "version": 1, "finished": { "Rana": 2 }, "settings": { "music": false } }""";

    /// <summary>What a bad file holds, and the words its warning must use.</summary>
    public static TheoryData<string, string, string> BadFiles() => new()
    {
        { "corrupt", "{ this is not json", "not valid JSON" },
        { "truncated", Good[..(Good.Length / 2)], "ends early" },
        { "empty", "", "is empty" },
        { "wrong version", """{ "version": 2, "finished": { "Rana": 2 } }""", "version 2" },
        { "no version", """{ "finished": { "Rana": 2 } }""", "no version" },
        { "negative count", """{ "version": 1, "finished": { "Rana": -3 } }""", "finished.Rana" },
        { "bad setting", """{ "version": 1, "settings": { "music": "loud" } }""", "settings.music" },
        { "bad pace", """{ "version": 1, "settings": { "scanSeconds": 0.1 } }""", "settings.scanSeconds" },
        { "not an object", "[1, 2, 3]", "JSON object" },
        { "huge", "{ \"version\": 1, \"pad\": \"" + new string('x', SaveFormat.MaxBytes) + "\" }", "KB" },
    };

    [Fact]
    public void No_file_starts_fresh_silently_and_writes_nothing_until_something_changes()
    {
        using var folder = new SaveFolder();
        using (var saved = SavedGame.Open(folder.Data, folder.Warn))
        {
            Assert.False(saved.IsFinished("Rana"));
            Assert.Equal(new GameSettings(), saved.Settings);
            Assert.True(saved.Flush(Wait));
        }
        Assert.Empty(folder.Warnings);
        Assert.False(Directory.Exists(folder.Data));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_with_one_warning_and_the_game_starts_fresh(string name, string content, string fault)
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Data);
        File.WriteAllText(folder.SaveFile, content);

        using (var saved = SavedGame.Open(folder.Data, folder.Warn))
        {
            Assert.False(saved.IsFinished("Rana"));
            Assert.Equal(new GameSettings(), saved.Settings);
            var warning = Assert.Single(folder.Warnings);
            Assert.Contains(folder.SaveFile, warning);
            Assert.Contains(fault, warning);
            // The game goes on saving into a new, readable file.
            saved.RecordFinished("Jirafa");
            Assert.True(saved.Flush(Wait));
        }
        Assert.Equal(content, File.ReadAllText(folder.SaveFile + SaveFile.BrokenSuffix)); // never deleted, byte for byte
        Assert.Equal(1, Reopen(folder).TimesFinished("Jirafa"));
        Assert.Single(folder.Warnings);
        _ = name;
    }

    [Fact]
    public void A_second_bad_file_does_not_replace_the_first_one_kept_aside()
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Data);
        File.WriteAllText(folder.SaveFile, "first");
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
            saved.Settings = saved.Settings with { Music = false, Language = VoiceLanguage.Spanish, OneSwitch = true, ScanSeconds = 3f };
        }
        var again = Reopen(folder);
        Assert.Equal(2, again.TimesFinished("Jirafa"));
        Assert.Equal(1, again.TimesFinished("Puerta"));
        Assert.False(again.IsFinished("Rana"));
        Assert.Equal(new GameSettings { Music = false, Language = VoiceLanguage.Spanish, OneSwitch = true, ScanSeconds = 3f }, again.Settings);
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
            Assert.True(saved.Flush(Wait));
            saved.ForgetFinished();
            Assert.False(saved.IsFinished("Rana"));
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
        using (var before = SavedGame.Open(folder.Data, folder.Warn)) before.RecordFinished("Estrella");
        var first = SavedGame.Open(folder.Data, folder.Warn);
        var second = SavedGame.Open(folder.Data, folder.Warn);
        var pictures = new[] { "Rana", "Erizo", "Buho", "Delfin" };
        Parallel.For(0, 200, i =>
        {
            var game = i % 2 == 0 ? first : second;
            game.RecordFinished(pictures[i % pictures.Length]);
        });
        first.Dispose();
        second.Dispose();

        var again = Reopen(folder);
        Assert.Equal(1, again.TimesFinished("Estrella"));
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
        Assert.True(saved.Flush(Wait));
        using var stop = new CancellationTokenSource();
        var writes = Task.Run(() => { while (!stop.IsCancellationRequested) saved.RecordFinished("Rana"); });
        int reads = 0;
        for (; reads < 300; reads++)
            Assert.NotNull(SaveFormat.Read(File.ReadAllBytes(folder.SaveFile), out _));
        stop.Cancel();
        await writes;
        Assert.True(saved.Flush(Wait));
        Assert.Equal(saved.TimesFinished("Rana"), Reopen(folder).TimesFinished("Rana"));
    }

    [Fact]
    public void The_file_is_small_readable_json()
    {
        var state = SavedState.Fresh with { Finished = SavedState.Fresh.Finished.Add("Jirafa", 3) };
        var text = Encoding.UTF8.GetString(SaveFormat.Write(state));
        Assert.Contains("\"version\": 1", text);
        Assert.Contains("\"Jirafa\": 3", text);
        Assert.Contains("\"language\": \"auto\"", text);
        Assert.Equal(state.Finished, SaveFormat.Read(Encoding.UTF8.GetBytes(text), out _)!.Finished);
    }

    private static SavedGame Reopen(SaveFolder folder)
    {
        using var saved = SavedGame.Open(folder.Data, folder.Warn);
        return saved;
    }
}
