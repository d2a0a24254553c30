/*
 * Turns the command line into one immutable settings record that the drawing program reads for its
 * whole run. Parse starts from the defaults and replaces the record once per recognised flag, so a
 * repeated flag's last value wins. Bad input surfaces as exceptions, and Main answers
 * ArgumentException and FormatException with the usage text and exit code 2.
 */
using System.Globalization;

namespace Tapaleta.Baseline;

/// <summary>What to draw and how: the quads (from a game bench report, or N of one size), the window, the pacing.</summary>
internal sealed record Options
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>
    /// When set, Count and Size are ignored: the quads come from the report. Bare overrides both
    /// sources.
    /// </summary>
    public string? QuadsFrom { get; init; }
    public int Count { get; init; } = 41;
    public (int W, int H) Size { get; init; } = (256, 256);
    /// <summary>
    /// Drops both the vertical sync hint and the 60 fps target.
    /// </summary>
    public bool Uncapped { get; init; }
    public bool Static { get; init; }
    public bool Msaa { get; init; }
    public bool Bare { get; init; }
    /// <summary>
    /// The first 30 frames are not timed, so 600 yields at most 570 samples.
    /// </summary>
    public int Frames { get; init; } = 600;
    public string? Report { get; init; }

    public const string Usage =
        "usage: baseline [--window WxH] [--quads REPORT.json | --count N --size WxH | --bare] [--msaa] [--uncapped] [--static] [--frames N] [--report FILE]";

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so a flag's value is not then read as a flag. With no
            // value left the index stays put, and the message names the flag.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--window" => Pair(Next()) is var (w, h) ? o with { Width = w, Height = h } : o,
                "--quads" => o with { QuadsFrom = Next() },
                "--count" => o with { Count = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--size" => o with { Size = Pair(Next()) },
                "--uncapped" => o with { Uncapped = true },
                "--static" => o with { Static = true },
                "--msaa" => o with { Msaa = true },
                "--bare" => o with { Bare = true },
                "--frames" => o with { Frames = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--report" => o with { Report = Next() },
                _ => throw new ArgumentException($"unknown argument '{args[i]}'"),
            };
        }
        return o;
    }

    private static (int W, int H) Pair(string text)
    {
        // "1280x720" gives (1280, 720); the separator is a lowercase x.
        var parts = text.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
