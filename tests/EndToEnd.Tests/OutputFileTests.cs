/*
 * Starts the game on a private X display for two frames with options that name output files, then
 * judges it from outside by its exit code, its error lines and the files it leaves. The theory
 * feeds in paths that must fail and compares the one error line word for word. The fact passes
 * three of the same options together with writable names and looks at the results on disk.
 */
using Xunit.Abstractions;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// Files asked for on the command line that cannot be written: a folder that is not there is told
/// before the window opens, a device that takes nothing (/dev/full) when the file is written; each
/// is one line naming the file, and exit code 1. Nothing is silently lost with exit code 0.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OutputFileTests(ITestOutputHelper output)
{
    private const string Missing = "/nonexistent-tapaleta-folder";

    /// <summary>
    /// Each row holds the option, its path and the whole expected line. /tmp exists, so it gets
    /// past the missing-folder check and needs its own message; /dev/full can be opened but refuses
    /// the data, so its bracketed text is the system's own error.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "--screenshot", Missing + "/last.png", $"tapaleta: --screenshot {Missing}/last.png: the folder '{Missing}' does not exist" },
        { "--objects", Missing + "/objects.json", $"tapaleta: --objects {Missing}/objects.json: the folder '{Missing}' does not exist" },
        { "--bench-report", Missing + "/report.json", $"tapaleta: --bench-report {Missing}/report.json: the folder '{Missing}' does not exist" },
        { "--objects", "/tmp", "tapaleta: --objects /tmp: is a folder, not a file" },
        { "--screenshot", "/dev/full", "tapaleta: --screenshot /dev/full: cannot be written (No space left on device : '/dev/full')" },
        { "--objects", "/dev/full", "tapaleta: --objects /dev/full: cannot be written (No space left on device : '/dev/full')" },
        { "--bench-report", "/dev/full", "tapaleta: --bench-report /dev/full: cannot be written (No space left on device : '/dev/full')" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_cannot_be_written_is_one_line_naming_it_and_exit_1(string flag, string file, string expected)
    {
        // Declared before the game so that it is disposed after it: the display outlives the
        // process drawing on it.
        using var display = PrivateDisplay.Start();
        using var game = GameProcess.Start(["--frames", "2", "--window", "640x360", flag, file], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        int code = game.WaitForExit();

        output.WriteLine($"exit {code}: {game.Describe()}");
        Assert.Equal(1, code);
        // Single fails on no line as well as on two, so a stack trace after the message would fail
        // too.
        Assert.Equal(expected, Assert.Single(game.Stderr));
    }

    [Fact]
    public void The_files_asked_for_are_written_when_they_can_be()
    {
        using var display = PrivateDisplay.Start();
        // The names are relative and end up in the game's own folder, game.Dir, where the checks
        // below look.
        using var game = GameProcess.Start(["--frames", "2", "--window", "640x360", "--screenshot", "last.png", "--objects", "objects.json", "--bench-report", "report.json"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        int code = game.WaitForExit();

        Assert.Equal(0, code);
        Assert.Empty(game.Stderr);
        var png = File.ReadAllBytes(Path.Combine(game.Dir, "last.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.True(new FileInfo(Path.Combine(game.Dir, "objects.json")).Length > 100);
        Assert.True(new FileInfo(Path.Combine(game.Dir, "report.json")).Length > 100);
    }
}
