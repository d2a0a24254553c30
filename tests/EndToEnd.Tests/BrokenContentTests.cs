/*
 * Each case copies the content folder, damages one thing in the copy and starts the game on it.
 * Faults pairs the name of a fault with the pieces of text its error line must hold, and Break
 * turns the same name into the damage, so a new case needs an entry in both. The small file
 * helpers take paths relative to the copy. Edit and PatchOgg throw when their target is gone from
 * the content, so a case cannot go on without its damage.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The real executable over broken copies of the content folder: each fault stops it before a window
/// opens, with exactly one line on standard error naming the file and the fault, a non-zero exit
/// code and no stack trace.
/// </summary>
// It starts the real game, which connects to the display: one game at a time, as the window tests.
[Collection(WindowCollection.Name)]
public sealed class BrokenContentTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// New for each case, as xUnit makes a new instance every time, so no case sees the damage of
    /// another.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "tapaleta-broken-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string, string[]> Faults() => new()
    {
        { "corrupted scene file", ["scenes/menu.json", "line"] },
        { "corrupted svg", ["art/ui.svg", "line", "does not match the end tag"] },
        { "missing sprite element", ["art/ui.svg#btnHome", "no element with id 'btnHome'"] },
        { "missing font", ["fonts/Andika-Bold.ttf", "not found"] },
        { "missing clip", ["sounds/cheer.wav", "not found"] },
        { "unknown component", ["scenes/intro.json", "unknown component 'IntroSaltar'"] },
        { "unknown field", ["scenes/intro.json", "IntroSkip has no scene field 'velocidad'"] },
        { "wrong type", ["scenes/intro.json", ".volume", "expected a number, got \"alto\""] },
        { "missing scene-list entry file", ["scenes/pictures/rana.json", "not found"] },
        { "include cycle", ["scenes/templates/picture.json", "includes itself"] },
        { "corrupted scene list", ["scenes/scenes.json", "line"] },
        { "missing include", ["scenes/pictures/estrella.json", "$.include", "scenes/templates/nada.json", "not found"] },
        { "font cut short", ["fonts/Andika-Bold.ttf", "cut short"] },
        { "font of random bytes", ["fonts/Andika-Bold.ttf", "not a TrueType or OpenType font"] },
        { "art reaching the network", ["art/ui.svg", "<image> href 'http://127.0.0.1:9/i.png' refers outside this file"] },
        { "region of another picture", ["scenes/pictures/estrella.json", "Imagen/Regiones/Parte1", "JirafaColoreado belongs to the Jirafa picture"] },
        { "scene file that is a named pipe", ["scenes/menu.json", "is a named pipe, not a regular file"] },
        { "ogg whose vendor text claims 2 GB", ["sounds/music.ogg", "the comment header's vendor text claims 2147483647 bytes"] },
        { "ogg with a block size Vorbis does not allow", ["sounds/music.ogg", "the block sizes 2^11 and 2^5 are not ones Vorbis allows"] },
        { "art with a costly filter", ["art/logo.svg", "<feMorphology> radius 500 is larger than the 16 art may use"] },
        { "art painting its canvas hundreds of times", ["art/logo.svg", "drawing it would paint its canvas more than 64 times over"] },
        { "scene list of 30,000 entries", ["scenes/scenes.json", "larger than 64 KB, the most a scene list file may be"] },
        { "art with control bytes", ["art/logo.svg", "'\\u0001', hexadecimal value 0x01, is an invalid character"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Broken_content_stops_the_game_with_one_line_naming_file_and_fault(string fault, string[] expected)
    {
        ContentLocation.CopyTo(_copy);
        Break(fault);

        using var game = GameProcess.Start(["--content", _copy, "--frames", "1"]);
        int code = game.WaitForExit();

        var errors = game.Stderr;
        Assert.True(code != 0, $"{fault}: the game exited with 0; {game.Describe()}");
        Assert.True(errors.Count == 1, $"{fault}: expected one line on standard error, got {errors.Count} (exit {code}): {game.Describe()}");
        var line = errors[0];
        output.WriteLine($"exit {code}: {line}");
        Assert.StartsWith("tapaleta: ", line);
        foreach (var part in expected) Assert.Contains(part, line);
        // .NET starts each stack frame with this text; both streams are searched, as a trace could
        // go to either.
        Assert.DoesNotContain("   at ", string.Join("\n", game.Stdout.Concat(errors)));
        // In the control-byte case the expected text spells the character out as a backslash, u
        // and four digits, so the fault is named without the raw byte.
        Assert.DoesNotContain(line, char.IsControl); // nothing from the file can drive the terminal
    }

    private void Break(string fault)
    {
        switch (fault)
        {
            // The array and both objects are left open, so the parser runs out of text.
            case "corrupted scene file": Write("scenes/menu.json", "{ \"objects\": [ {\n"); break;
            // Only the first closing tag changes, which leaves its opening tag without a match.
            case "corrupted svg": Edit("art/ui.svg", "</g>", "</gx>"); break;
            case "missing sprite element": Edit("art/ui.svg", "id=\"btnHome\"", "id=\"btnCasa\""); break;
            case "missing font": Delete("fonts/Andika-Bold.ttf"); break;
            case "missing clip": Delete("sounds/cheer.wav"); break;
            // The raw string drops its indentation and last line break, so the pattern starts and
            // ends with a quote and holds no stray blanks.
            case "unknown component": Edit("scenes/intro.json", """
                "type"\s*:\s*"IntroSkip"
                """, "\"type\": \"IntroSaltar\""); break;
            case "unknown field": Edit("scenes/intro.json", """
                "type"\s*:\s*"IntroSkip"
                """, "\"type\": \"IntroSkip\", \"velocidad\": 3"); break;
            case "wrong type": Edit("scenes/intro.json", """
                "volume"\s*:\s*[0-9.]+
                """, "\"volume\": \"alto\""); break;
            case "missing scene-list entry file": Delete("scenes/pictures/rana.json"); break;
            // The picture estrella.json already includes this template, as the "missing include"
            // case relies on, so including it from here closes the circle.
            case "include cycle": Edit("scenes/templates/picture.json", """
                "objects"\s*:
                """, "\"include\": \"scenes/pictures/estrella.json\", \"objects\":"); break;
            // Takes off the closing bracket and brace at the end of the file, leaving the list
            // open.
            case "corrupted scene list": Edit("scenes/scenes.json", """
                \]\s*\}\s*$
                """, ""); break;
            case "missing include": Edit("scenes/pictures/estrella.json", """
                "scenes/templates/picture.json"
                """, "\"scenes/templates/nada.json\""); break;
            // The first 20,000 bytes still begin like a font, so the fault is its length; the
            // random bytes of the next case fail as no font at all.
            case "font cut short": WriteBytes("fonts/Andika-Bold.ttf", ReadBytes("fonts/Andika-Bold.ttf")[..20000]); break;
            case "font of random bytes": WriteBytes("fonts/Andika-Bold.ttf", RandomBytes(60_000)); break;
            case "art reaching the network": Edit("art/ui.svg", "</svg>", "<image href=\"http://127.0.0.1:9/i.png\" width=\"9\" height=\"9\"/></svg>"); break;
            case "region of another picture": Edit("scenes/pictures/estrella.json", "\"EstrellaColoreado\"", "\"JirafaColoreado\""); break;
            case "scene file that is a named pipe": Fifo("scenes/menu.json"); break;
            // The marker is one type byte and the six letters of "vorbis", so offset 7 is the
            // vendor text's four-byte length, here set to 2147483647.
            case "ogg whose vendor text claims 2 GB": PatchOgg("\u0003vorbis", 7, BitConverter.GetBytes(0x7FFFFFFF)); break;
            // Byte 28 of the identification header packs both block sizes as exponents, the low
            // half first: 0x5B gives 2^11 and 2^5. Vorbis allows 2^6 to 2^13, with the first no
            // larger than the second.
            case "ogg with a block size Vorbis does not allow": PatchOgg("\u0001vorbis", 28, [0x5B]); break;
            case "art with a costly filter": Edit("art/logo.svg", "</svg>", """<filter id="f"><feMorphology radius="500" operator="dilate"/></filter><rect width="1920" height="1080" opacity="0.01" filter="url(#f)"/></svg>"""); break;
            // The corners of a 1920 by 1080 canvas lie about 1101 from its centre, so a circle of
            // radius 1200 covers it whole, and 300 of them go far past the limit of 64.
            case "art painting its canvas hundreds of times": Edit("art/logo.svg", "</svg>", string.Concat(Enumerable.Repeat("""<circle cx="960" cy="540" r="1200" fill-opacity="0.1"/>""", 300)) + "</svg>"); break;
            // An entry takes at least 50 bytes, so 30,000 of them come to about 1.5 MB against the
            // limit of 64 KB. The double dollar keeps single braces as text and makes {{i}} the
            // number.
            case "scene list of 30,000 entries": Edit("scenes/scenes.json", @"\]\s*\}\s*$", string.Concat(Enumerable.Range(0, 30_000).Select(i => $$""", { "name": "Otra{{i}}", "file": "scenes/intro.json" }""")) + "] }"); break;
            case "art with control bytes": Edit("art/logo.svg", "</svg>", "\u0001\u001b[2J</svg>"); break;
            default: throw new ArgumentException($"no such fault: {fault}", nameof(fault));
        }
    }

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_copy, file), text);

    private void Delete(string file) => File.Delete(Path.Combine(_copy, file));

    private byte[] ReadBytes(string file) => File.ReadAllBytes(Path.Combine(_copy, file));

    private void WriteBytes(string file, byte[] bytes) => File.WriteAllBytes(Path.Combine(_copy, file), bytes);

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(18).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The bytes after the first <paramref name="marker"/> of the music replaced, each page's checksum made right again.</summary>
    private void PatchOgg(string marker, int offset, byte[] bytes)
    {
        var ogg = ReadBytes("sounds/music.ogg");
        // Latin-1 maps each character of the marker to the byte of the same value, including the
        // leading control character.
        int at = ogg.AsSpan().IndexOf(System.Text.Encoding.Latin1.GetBytes(marker));
        if (at < 0) throw new InvalidOperationException($"sounds/music.ogg holds no {marker.Trim('\u0001', '\u0003')} header: update this test's fault");
        // The offset counts from the start of the marker, not from its end.
        bytes.CopyTo(ogg, at + offset);
        // Pages follow one another from byte 0, and each has a fixed header of 27 bytes. Every
        // page is summed again, which leaves the untouched ones as they were.
        for (int page = 0; page + 27 <= ogg.Length;)
        {
            // Byte 26 says how many segment lengths follow the header, and the page's data is
            // their sum. Two segments of 255 and 10 bytes give 27 + 2 + 265 = 294.
            int segments = ogg[page + 26], length = 27 + segments;
            for (int i = 0; i < segments; i++) length += ogg[page + 27 + i];
            // Without a right checksum in bytes 22 to 25, a reader that verifies pages could stop
            // there and never reach the fault being tested.
            BitConverter.GetBytes(OggCrc(ogg.AsSpan(page, length))).CopyTo(ogg, page + 22);
            page += length;
        }
        WriteBytes("sounds/music.ogg", ogg);
    }

    /// <summary>Ogg's page checksum: CRC-32, polynomial 0x04C11DB7, not reflected, over the page with its checksum field as zero.</summary>
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            // The checksum's own four bytes count as zero, so the old value does not affect the
            // new one. Each byte enters at the top, as the register shifts left.
            crc ^= (uint)(i is >= 22 and < 26 ? 0 : page[i]) << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }

    /// <summary>A named pipe in place of the file: opening it to read would wait for a writer for ever.</summary>
    private void Fifo(string file)
    {
        // mkfifo refuses a path that already exists, so the file has to go first.
        Delete(file);
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(_copy, file)]);
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) throw new InvalidOperationException($"mkfifo {file} failed");
    }

    /// <summary>Replaces the first match of a pattern; a pattern that no longer matches the content fails the test here.</summary>
    private void Edit(string file, string pattern, string replacement)
    {
        var path = Path.Combine(_copy, file);
        var text = File.ReadAllText(path);
        var regex = new Regex(pattern);
        if (!regex.IsMatch(text)) throw new InvalidOperationException($"{file} no longer holds {pattern}: update this test's fault");
        // Doubled dollar signs keep the replacement literal, as Regex.Replace would otherwise read
        // "$" as the start of a group reference. The 1 stops it after the first match.
        File.WriteAllText(path, regex.Replace(text, replacement.Replace("$", "$$"), 1));
    }

    public void Dispose()
    {
        // A failed clean-up does not fail the test; this also covers a copy that was never made,
        // since a missing directory is an IOException too.
        try { Directory.Delete(_copy, recursive: true); } catch (IOException) { }
    }
}
