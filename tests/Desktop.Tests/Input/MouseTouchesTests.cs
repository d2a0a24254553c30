/*
 * Checks how MouseTouches turns each frame's button events into touches. Frames plays a small text
 * script through one MouseTouches, so a button pressed in one frame is still held in the next, and
 * writes the touches back as text for the theory to compare. Each '|' starts a new frame in both
 * texts, and an empty part is a frame with no events, or no touches.
 */
using System.Numerics;
using Tapaleta.Platform;

namespace Tapaleta.Desktop.Tests;

public class MouseTouchesTests
{
    private static readonly Letterbox Box = Letterbox.Fit(1280, 720);

    /// <summary>Frames of button events in ("P10 R10|" : a press and a release at x 10, then a frame with none),
    /// the phases and window x of each frame's touches out.</summary>
    private static string Frames(string frames)
    {
        var mouse = new MouseTouches();
        var pointer = new Vector2(0, 100);
        var seen = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            var events = frame.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(e => new MouseButtonEvent(e[0] == 'P', new Vector2(float.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture), 100))).ToList();
            // The pointer stays where the last event left it, so a frame without events reports a
            // held button there: "P10||" gives Stationary@10 twice.
            if (events.Count > 0) pointer = events[^1].Screen;
            var touches = mouse.FromEvents(events, Box, () => pointer);
            seen.Add(string.Join(" ", touches.ToArray().Select(t => $"{t.Phase}@{t.ScreenPosition.X:0}")));
        }
        return string.Join("|", seen);
    }

    [Theory]
    [InlineData("a press and a release in one frame", "P10 R10|", "Began@10 Ended@10|")]
    [InlineData("a release and a new press elsewhere in one frame", "P10|R10 P50||R50", "Began@10|Ended@10 Began@50|Stationary@50|Ended@50")]
    [InlineData("two whole clicks in one frame", "P10 R10 P20 R20", "Began@10 Ended@10 Began@20 Ended@20")]
    [InlineData("a held button between events", "P10||", "Began@10|Stationary@10|Stationary@10")]
    [InlineData("a release with no press before it is nothing", "R10|", "|")]
    [InlineData("a press reported twice is one press", "P10 P10|R10", "Began@10|Ended@10")]
    public void Every_press_and_release_is_a_touch_of_its_own_in_order(string what, string frames, string expected)
    {
        Assert.True(expected == Frames(frames), $"{what}: {Frames(frames)}");
    }
}
