using System.Text.Json;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// One state line of a game run with --state: printed after a drawn frame in which something changed
/// (and at least every half second of game time): the frame, the game's clock, the scene, the mouse
/// presses and releases the game has seen, whether an ad covers the screen, and the active objects.
/// </summary>
internal sealed record GameState(long Frame, double Time, string Scene, int Presses, int Releases, bool Ad, IReadOnlySet<string> Active)
{
    /// <summary>Where the keyboard's focus is (a path, "ad/close"), or null when nothing can be tapped.</summary>
    public string? Focus { get; init; }
    public bool Ring { get; init; }
    /// <summary>Key and pad presses the focus has seen, and the presses it made.</summary>
    public int Keys { get; init; }
    public int FocusPresses { get; init; }
    /// <summary>The focus is holding a press (its key is down).</summary>
    public bool Holding { get; init; }

    public const string Prefix = "state: ";

    public bool IsActive(string path) => Active.Contains(path);

    public static GameState Parse(string line)
    {
        using var doc = JsonDocument.Parse(line[Prefix.Length..]);
        var r = doc.RootElement;
        return new GameState(r.GetProperty("frame").GetInt64(), r.GetProperty("time").GetDouble(), r.GetProperty("scene").GetString()!,
            r.GetProperty("presses").GetInt32(), r.GetProperty("releases").GetInt32(), r.GetProperty("ad").GetBoolean(),
            r.GetProperty("active").EnumerateArray().Select(a => a.GetString()!).ToHashSet())
        {
            Focus = r.TryGetProperty("focus", out var f) ? f.GetString() : null,
            Ring = r.TryGetProperty("ring", out var ring) && ring.GetBoolean(),
            Keys = r.TryGetProperty("keys", out var k) ? k.GetInt32() : 0,
            FocusPresses = r.TryGetProperty("focusPresses", out var p) ? p.GetInt32() : 0,
            Holding = r.TryGetProperty("holding", out var h) && h.GetBoolean(),
        };
    }

    public override string ToString() =>
        $"frame {Frame}, game time {Time:0.0} s, scene {Scene}, {Presses} presses/{Releases} releases, ad {(Ad ? "up" : "down")}, focus {Focus ?? "none"} (ring {(Ring ? "shown" : "hidden")}, {Keys} keys, {FocusPresses} presses{(Holding ? ", holding" : "")}), {Active.Count} active objects";
}
