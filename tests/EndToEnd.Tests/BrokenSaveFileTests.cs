using System.Diagnostics;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The real game over a save file it cannot read, at start-up or arriving while it runs: it always
/// starts and ends with 0, one warning line names the file, the file is kept aside whole, and what
/// the child finishes is saved in a new file (a count at the largest number stays there).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenSaveFileTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tapaleta-bad-save-" + Guid.NewGuid().ToString("N"));
    private string SaveFile => Path.Combine(_data, "saved.json");
    private string Aside => SaveFile + ".broken";

    private static readonly byte[] BadUtf8 = [.. "{\"version\":1,\"finished\":{\"Ra"u8, 0xFF, .. "na\":3}}"u8];

    public static TheoryData<string, string> StartFaults() => new()
    {
        { "invalid UTF-8", "is not UTF-8 text" },
        { "named pipe", "is a named pipe, not a regular file" },
        { "link to /dev/urandom", "is a character device, not a regular file" },
        { "folder", "is a folder, not a regular file" },
        { "link to nothing", "which does not exist" },
    };

    [Theory]
    [MemberData(nameof(StartFaults))]
    public void A_save_file_it_cannot_read_never_stops_the_game_from_starting(string fault, string warning)
    {
        Directory.CreateDirectory(_data);
        switch (fault)
        {
            case "invalid UTF-8": File.WriteAllBytes(SaveFile, BadUtf8); break;
            case "named pipe": Run("mkfifo", SaveFile); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(SaveFile, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(SaveFile); break;
            case "link to nothing": File.CreateSymbolicLink(SaveFile, Path.Combine(_data, "nowhere")); break;
        }
        using var game = GameProcess.Start(["--frames", "30"], new Dictionary<string, string?> { ["TAPALETA_DATA_DIR"] = _data });
        int code = game.WaitForExit();

        Assert.True(code == 0, $"{fault}: exit {code}: {game.Describe()}");
        var lines = game.Stdout.Concat(game.Stderr).Where(l => l.Contains("saved.json", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(warning, line);
        Assert.Contains("kept as saved.json.broken", line);
        Assert.True(Path.Exists(Aside) || new FileInfo(Aside).LinkTarget is not null, $"{fault}: nothing kept aside");
        if (fault == "invalid UTF-8") Assert.Equal(BadUtf8, File.ReadAllBytes(Aside));
    }

    [Fact]
    public void A_bad_save_file_arriving_while_the_game_runs_is_kept_aside_and_the_finish_saved_inside_the_data_folder()
    {
        var road = StarRoad.Measure();
        Directory.CreateDirectory(_data);
        // The star already finished as often as a count can hold: one more finish must not wrap it negative.
        File.WriteAllText(SaveFile, """{ "version": 1, "finished": { "Rana": 2, "Estrella": 2147483647 } }""");
        // The writers' lock a link to a file outside the data folder: saving must not create it.
        var outside = Path.Combine(Path.GetTempPath(), "tapaleta-not-here-" + Guid.NewGuid().ToString("N"));
        File.CreateSymbolicLink(Path.Combine(_data, "saved.lock"), outside);
        using (var game = GameProcess.StartWindowed(environment: new Dictionary<string, string?> { ["TAPALETA_DATA_DIR"] = _data }))
        {
            road.PlayFromMenu(game, 20);
            road.WaitForBrowse(game, "Estrella in the browse state");
            File.WriteAllBytes(SaveFile, BadUtf8); // another program, or a damaged disk, while the child plays
            road.ColourTheStar(game);
            StarRoad.WaitForFinished(game);
            var quit = game.Quit();
            Assert.True(quit.ExitCode == 0, $"exit {quit.ExitCode}: {game.Describe()}");
            Assert.Contains(game.Stdout.Concat(game.Stderr), l => l.Contains("saved.json: is not UTF-8 text", StringComparison.Ordinal));
        }
        Assert.Equal(BadUtf8, File.ReadAllBytes(Aside));
        var saved = File.ReadAllText(SaveFile);
        Assert.Contains("\"Estrella\": 2147483647", saved);
        Assert.Contains("\"Rana\": 2", saved); // what the game had read at start-up is not lost with the bad file
        Assert.False(Path.Exists(outside), $"saving created {outside}");

        using var next = GameProcess.Start(["--frames", "30"], new Dictionary<string, string?> { ["TAPALETA_DATA_DIR"] = _data });
        Assert.Equal(0, next.WaitForExit());
        Assert.DoesNotContain(next.Stdout.Concat(next.Stderr), l => l.Contains("saved.json", StringComparison.Ordinal)); // the next start reads it as it is
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed");
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
