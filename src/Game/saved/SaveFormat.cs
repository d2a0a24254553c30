using System.Collections.Immutable;
using System.Text;
using System.Text.Json;

namespace Tapaleta.Game.Saved;

/// <summary>
/// The save file's JSON, version 1:
/// <code>{ "version": 1, "finished": { "Jirafa": 2 }, "settings": { "music": true, ... } }</code>
/// Reading is strict about what it needs (a fault is one short sentence, for the warning line) and
/// forgiving about settings it does not know, so a newer game's extra settings are no fault.
/// </summary>
public static class SaveFormat
{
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
        if (bytes.IsEmpty || bytes.Trim(" \t\r\n"u8).IsEmpty) { fault = "is empty"; return null; }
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
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int times) || times < 0)
                    { fault = $"'finished.{p.Name}' is not a count"; return null; }
                    finished[p.Name] = times;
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
            return new SavedState(finished.ToImmutable(), settings);
        }
    }

    private static VoiceLanguage Language(JsonElement settings, ref string problem)
    {
        if (!settings.TryGetProperty("language", out var e)) return VoiceLanguage.Auto;
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse<VoiceLanguage>(e.GetString(), ignoreCase: true, out var language)
            && Enum.IsDefined(language) && !int.TryParse(e.GetString(), out _))
            return language;
        problem = "'settings.language' is not auto, english or spanish";
        return VoiceLanguage.Auto;
    }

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
