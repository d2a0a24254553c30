/*
 * Turns the program's arguments into an immutable record of settings. Parse reads them from left
 * to right and, for each option it knows, replaces the record with a copy that has one property
 * changed, so a later option overrides an earlier one. Mistakes throw nothing: the first message
 * is kept in the error output, reading goes on, and a record comes back either way. The caller
 * therefore has to look at the error before relying on the settings.
 */
using System.Globalization;

namespace Tapaleta.Desktop;

/// <summary>What the command line asks for. Wrong arguments: one usage line and exit code 2.</summary>
internal sealed record CommandLine
{
    /// <summary>
    /// Null in the nullable properties means that no usable value was given; the flags start out
    /// false.
    /// </summary>
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public (int W, int H)? Window { get; init; }
    public bool Fullscreen { get; init; }
    public string? Objects { get; init; }
    public string? Content { get; init; }
    public bool Verbose { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? BenchReport { get; init; }
    public string? QuitFile { get; init; }
    public bool Uncapped { get; init; }
    public bool FullRedraw { get; init; }
    public string? Tour { get; init; }
    /// <summary>
    /// The help text states this default too, so change both together.
    /// </summary>
    public int TourFrames { get; init; } = 150;
    public bool State { get; init; }

    /// <summary>
    /// Written by hand, as is the longer help below: a new option needs a case in Parse and an
    /// entry in both texts.
    /// </summary>
    public const string Usage =
        "usage: tapaleta [--scene NAME|INDEX] [--frames N] [--screenshot FILE.png] [--window WxH] [--fullscreen] [--objects FILE.json] [--content DIR] [--bench-report FILE] [--quit-file FILE] [--uncapped] [--full-redraw] [--tour LIST] [--tour-frames N] [--state] [--verbose] [--version] [--help]";

    /// <summary>
    /// The underscore keeps this apart from the Help flag, since two members cannot share a name.
    /// The closing quotes set how much indentation is stripped from each line.
    /// </summary>
    public const string Help_ = """
        Tapaleta: colour by numbers for small children.

          --scene NAME|INDEX   start at this scene instead of the intro
          --frames N           quit after N frames
          --screenshot FILE    save a PNG of the last frame at exit
          --window WxH         window size in pixels (default 1280x720, or 80% of the screen)
          --fullscreen         start in fullscreen (F11 or Alt+Enter toggles)
          --objects FILE       at exit, write the current scene's objects as JSON (tests, tools)
          --content DIR        the content folder (default: content next to the program)
          --bench-report FILE  at exit, write frame times, allocations and load times as JSON
          --quit-file FILE     quit at the end of the frame in which FILE exists (tests drive a run with it)
          --uncapped           no frame-rate cap and no vertical sync (frame-time measurements)
          --full-redraw        keep the frontmost item out of the still layers, drawn every frame as if it moved (measurements)
          --tour LIST          show these scenes in turn (names or indices, comma-separated, or all), then quit
          --tour-frames N      frames each scene of the tour is shown at least (default 150)
          --state              after each frame that changed something, print a state line (tests wait for it)
          --verbose            stack traces for faults, and the window library's own log
          --version            print the version and quit
          --help               this text

        Keys: F11 or Alt+Enter fullscreen, M mutes the music. The window's close button quits.
        """;

    /// <summary>
    /// An empty array gives the defaults and a null error.
    /// </summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        error = null;
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index onto the value, so the next round starts after it.
            // Returns null at the end of the arguments, leaving the index alone.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                // Does not end the reading: "--help --bogus" sets both Help and the error.
                case "--help" or "-h": c = c with { Help = true }; break;
                case "--version": c = c with { Version = true }; break;
                case "--verbose": c = c with { Verbose = true }; break;
                case "--fullscreen": c = c with { Fullscreen = true }; break;
                case "--uncapped": c = c with { Uncapped = true }; break;
                case "--full-redraw": c = c with { FullRedraw = true }; break;
                case "--state": c = c with { State = true }; break;
                // Only a missing value reaches Fail; an empty string is not null and is stored.
                // Fail gets the error by reference because a local function cannot capture an out
                // parameter.
                case "--scene": c = c with { Scene = Next() ?? Fail(ref error, "--scene needs a name or index") }; break;
                case "--screenshot": c = c with { Screenshot = Next() ?? Fail(ref error, "--screenshot needs a file") }; break;
                case "--objects": c = c with { Objects = Next() ?? Fail(ref error, "--objects needs a file") }; break;
                case "--content": c = c with { Content = Next() ?? Fail(ref error, "--content needs a folder") }; break;
                case "--quit-file": c = c with { QuitFile = Next() ?? Fail(ref error, "--quit-file needs a file") }; break;
                case "--bench-report": c = c with { BenchReport = Next() ?? Fail(ref error, "--bench-report needs a file") }; break;
                case "--tour": c = c with { Tour = Next() ?? Fail(ref error, "--tour needs a list of scenes") }; break;
                case "--tour-frames":
                    // NumberStyles.None admits digits alone, so "+5", "1,000" and " 5" fail, as do
                    // a missing value and one too big for an int. After a failure the earlier
                    // TourFrames stays.
                    if (int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var tf) && tf > 0) c = c with { TourFrames = tf };
                    else error ??= "--tour-frames needs a whole number above 0";
                    break;
                case "--frames":
                    if (int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) c = c with { Frames = n };
                    else error ??= "--frames needs a whole number above 0";
                    break;
                case "--window":
                    var parts = Next()?.Split('x');
                    // The length test comes first because the indexing depends on it; it also
                    // turns away a missing value, "1280" and "1280x720x2". The split is on a
                    // lowercase x, so "1280X720" stays in one piece and fails. Both bounds are
                    // inclusive: 64x64 passes, 63x720 does not.
                    if (parts is { Length: 2 } && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
                        c = c with { Window = (w, h) };
                    else error ??= "--window needs WIDTHxHEIGHT, e.g. 1280x720";
                    break;
                // Options match exactly, case included, and a value must be its own argument:
                // "--scene=3" ends up here.
                default: error ??= $"unknown argument '{a}'"; break;
            }
        }
        return c;
    }

    /// <summary>
    /// The null result lets the call stand to the right of ?? in an assignment. An earlier message
    /// is kept, so the user sees the first mistake.
    /// </summary>
    private static string? Fail(ref string? error, string message)
    {
        error ??= message;
        return null;
    }
}
