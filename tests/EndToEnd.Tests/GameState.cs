using System.Text.Json;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// One state line of a game run with --state: printed after a drawn frame in which something changed
/// (and at least every half second of game time): the frame, the game's clock, the scene, the mouse
/// presses and releases the game has seen, whether an ad covers the screen, and the active objects.
/// </summary>
internal sealed record GameState(long Frame, double Time, string Scene, int Presses, int Releases, bool Ad, IReadOnlySet<string> Active)
{
    public const string Prefix = "state: ";

    public bool IsActive(string path) => Active.Contains(path);

    public static GameState Parse(string line)
    {
        using var doc = JsonDocument.Parse(line[Prefix.Length..]);
        var r = doc.RootElement;
        return new GameState(r.GetProperty("frame").GetInt64(), r.GetProperty("time").GetDouble(), r.GetProperty("scene").GetString()!,
            r.GetProperty("presses").GetInt32(), r.GetProperty("releases").GetInt32(), r.GetProperty("ad").GetBoolean(),
            r.GetProperty("active").EnumerateArray().Select(a => a.GetString()!).ToHashSet());
    }

    public override string ToString() =>
        $"frame {Frame}, game time {Time:0.0} s, scene {Scene}, {Presses} presses/{Releases} releases, ad {(Ad ? "up" : "down")}, {Active.Count} active objects";
}
