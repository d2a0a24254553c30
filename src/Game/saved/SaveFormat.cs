using System.Collections.Immutable;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Tapaleta.Game.Saved;

/// <summary>
/// The save file's JSON, version 1:
/// <code>{ "version": 1, "finished": { "Jirafa": 2 }, "colouring": { "Tigre": { "Parte3": "#f28c28ff" } },
///   "settings": { "music": true, ... } }</code>
/// Reading is strict about what it needs (a fault is one short sentence, for the warning line) and
/// forgiving about settings it does not know, so a newer game's extra settings are no fault.
/// "colouring" (the pictures begun and not finished) came later within version 1: a file without it
/// has nothing begun, and a game that does not know it leaves it alone when reading.
/// </summary>
public static class SaveFormat
{
    /// <summary>
    /// Read accepts this number alone, so raising it makes SaveFile set existing saves aside unless
    /// Read also learns the older layout.
    /// </summary>
    public const int Version = 1;

    /// <summary>Larger than any file this game writes by far: a bigger one is not ours, or broken.</summary>
    public const int MaxBytes = 256 * 1024;

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    public static byte[] Write(SavedState state)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("finished");
            foreach (var (scene, times) in state.Finished) w.WriteNumber(scene, times);
            w.WriteEndObject();
            w.WriteStartObject("colouring");
            foreach (var (scene, regions) in state.Colouring)
            {
                if (regions.IsEmpty) continue;
                w.WriteStartObject(scene);
                foreach (var (region, colour) in regions.ByRegion) w.WriteString(region, colour);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            var s = state.Settings;
            w.WriteStartObject("settings");
            w.WriteBoolean("music", s.Music);
            w.WriteBoolean("soundsAndVoice", s.SoundsAndVoice);
            w.WriteBoolean("houseAds", s.HouseAds);
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteString("language", s.Language.ToString().ToLowerInvariant());
            w.WriteBoolean("oneSwitch", s.OneSwitch);
            w.WriteNumber("scanSeconds", s.ScanSeconds);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The state in <paramref name="bytes"/>, or null with the fault in <paramref name="fault"/>.</summary>
    public static SavedState? Read(ReadOnlySpan<byte> bytes, out string fault)
    {
        fault = "";
        if (bytes.Length > MaxBytes) { fault = $"is {bytes.Length / 1024} KB, more than a save file can be ({MaxBytes / 1024} KB)"; return null; }
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..]; // a byte-order mark, as some editors write: not part of the JSON
        if (bytes.IsEmpty || bytes.Trim(" \t\r\n"u8).IsEmpty) { fault = "is empty"; return null; }
        // The JSON reader checks the structure but not the UTF-8 inside names and texts: it would throw on reading one.
        if (!Utf8.IsValid(bytes)) { fault = $"is not UTF-8 text (byte {FirstInvalidUtf8(bytes) + 1} cannot be read)"; return null; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e)
        {
            fault = e.BytePositionInLine is { } col && e.LineNumber is { } line
                ? $"is not valid JSON at line {line + 1}, column {col + 1}{(EndsEarly(e, bytes) ? " (it ends early: cut off?)" : "")}"
                : "is not valid JSON";
            return null;
        }
        using (doc)
        try
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { fault = "does not hold a JSON object"; return null; }
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version))
            { fault = "has no version number"; return null; }
            if (version != Version) { fault = $"has version {version}, this game reads version {Version}"; return null; }

            var finished = ImmutableSortedDictionary.CreateBuilder<string, int>(StringComparer.Ordinal);
            if (root.TryGetProperty("finished", out var f))
            {
                if (f.ValueKind != JsonValueKind.Object) { fault = "'finished' is not an object"; return null; }
                foreach (var p in f.EnumerateObject())
                {
                    if (Count(p.Value) is not { } times) { fault = $"'finished.{p.Name}' is not a count"; return null; }
                    finished[p.Name] = times;
                }
            }

            var colouring = ImmutableSortedDictionary.CreateBuilder<string, RegionColours>(StringComparer.Ordinal);
            if (root.TryGetProperty("colouring", out var c))
            {
                if (c.ValueKind != JsonValueKind.Object) { fault = "'colouring' is not an object"; return null; }
                foreach (var picture in c.EnumerateObject())
                {
                    if (picture.Value.ValueKind != JsonValueKind.Object) { fault = $"'colouring.{picture.Name}' is not an object"; return null; }
                    var regions = new List<KeyValuePair<string, string>>();
                    foreach (var region in picture.Value.EnumerateObject())
                    {
                        if (region.Value.ValueKind != JsonValueKind.String || region.Value.GetString() is not { } colour
                            || !IsColour(colour))
                        { fault = $"'colouring.{picture.Name}.{region.Name}' is not a colour (#rrggbbaa)"; return null; }
                        regions.Add(new(region.Name, colour));
                    }
                    if (regions.Count > 0) colouring[picture.Name] = RegionColours.Of(regions);
                }
            }

            var settings = new GameSettings();
            if (root.TryGetProperty("settings", out var s))
            {
                if (s.ValueKind != JsonValueKind.Object) { fault = "'settings' is not an object"; return null; }
                bool Flag(string name, bool fallback, ref string problem)
                {
                    if (!s.TryGetProperty(name, out var e)) return fallback;
                    if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
                    problem = $"'settings.{name}' is not true or false";
                    return fallback;
                }
                string problem = "";
                settings = new GameSettings
                {
                    Music = Flag("music", true, ref problem),
                    SoundsAndVoice = Flag("soundsAndVoice", true, ref problem),
                    HouseAds = Flag("houseAds", true, ref problem),
                    Fullscreen = Flag("fullscreen", false, ref problem),
                    Language = Language(s, ref problem),
                    OneSwitch = Flag("oneSwitch", false, ref problem),
                    ScanSeconds = ScanSeconds(s, ref problem),
                };
                if (problem.Length > 0) { fault = problem; return null; }
            }
            return new SavedState(finished.ToImmutable(), settings) { Colouring = colouring.ToImmutable() };
        }
        catch (InvalidOperationException e) when (e.TargetSite?.DeclaringType?.Assembly == typeof(JsonDocument).Assembly)
        {
            // The reader throws this, not a JsonException, for a name or text it cannot turn into a string
            // (an escaped half of a surrogate pair, "\ud800").
            fault = $"holds a name or text that cannot be read ({e.Message.TrimEnd('.')})";
            return null;
        }
    }

    /// <summary>A whole number of zero or more; one too large to hold reads as the largest count (counts saturate, they never wrap).</summary>
    private static int? Count(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return null;
        if (value.TryGetInt64(out long times)) return times < 0 ? null : (int)Math.Min(times, int.MaxValue);
        var raw = value.GetRawText();
        return raw.All(char.IsAsciiDigit) ? int.MaxValue : null;
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        var chars = new char[bytes.Length];
        Utf8.ToUtf16(bytes, chars, out int read, out _, replaceInvalidSequences: false);
        return read;
    }

    private static VoiceLanguage Language(JsonElement settings, ref string problem)
    {
        if (!settings.TryGetProperty("language", out var e)) return VoiceLanguage.Auto;
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse<VoiceLanguage>(e.GetString(), ignoreCase: true, out var language)
            && Enum.IsDefined(language) && !int.TryParse(e.GetString(), out _))
            return language;
        problem = $"'settings.language' is not one of {string.Join(", ", Enum.GetNames<VoiceLanguage>()).ToLowerInvariant()}";
        return VoiceLanguage.Auto;
    }

    /// <summary>"#rrggbb" or "#rrggbbaa", hexadecimal digits only.</summary>
    private static bool IsColour(string text) =>
        text.Length is 7 or 9 && text[0] == '#' && text.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF") == false;

    private static float ScanSeconds(JsonElement settings, ref string problem)
    {
        if (!settings.TryGetProperty("scanSeconds", out var e)) return 2f;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float seconds) && GameSettings.ScanPaces.Contains(seconds)) return seconds;
        problem = "'settings.scanSeconds' is not 1, 2 or 3";
        return 2f;
    }

    /// <summary>Whether the reader stopped at the very end of the data: a file cut off in the middle of a write.</summary>
    private static bool EndsEarly(JsonException e, ReadOnlySpan<byte> bytes)
    {
        var trimmed = bytes.TrimEnd(" \t\r\n"u8);
        int lastBreak = trimmed.LastIndexOf((byte)'\n');
        long lines = trimmed.Count((byte)'\n');
        return e.LineNumber == lines && e.BytePositionInLine >= trimmed.Length - (lastBreak + 1);
    }

    public static string Text(SavedState state) => Encoding.UTF8.GetString(Write(state));
}
