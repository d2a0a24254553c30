/*
 * Looks up an object by its path in the game's JSON state report, for the tests' assertions and
 * for reading its colour.
 */
using System.Text.Json;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>Objects report helpers: where an object is and what it shows.</summary>
internal static class Report
{
    /// <summary>
    /// A miss yields a default JsonElement of kind Undefined, which fails the pattern and so
    /// throws.
    /// </summary>
    public static JsonElement Object(this JsonDocument doc, string path) =>
        doc.RootElement.GetProperty("objects").EnumerateArray().FirstOrDefault(o => o.GetProperty("path").GetString() == path) is { ValueKind: JsonValueKind.Object } o
            ? o : throw new KeyNotFoundException($"no object '{path}' in scene {doc.RootElement.GetProperty("scene").GetString()}");

    public static (int R, int G, int B) Color(this JsonDocument doc, string path)
    {
        var hex = doc.Object(path).GetProperty("color").GetString()!;
        // Skips the leading character: "#ff8000" gives (255, 128, 0).
        return (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));
    }
}
