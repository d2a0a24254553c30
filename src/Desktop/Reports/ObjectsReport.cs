/*
 * Streams one JSON document in a single pass: scene and window facts, an entry per live object in
 * draw order, then the ad state. Write asks Bounds for each object's world rectangle and converts
 * it to window pixels through the letterbox, while TapPoint picks the click pixel. No state is
 * kept between calls.
 */
using System.Text.Json;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// The current scene's objects (and the kept-alive ones) as JSON: names, paths, activity, component
/// classes, window rectangles and a pixel where a click reaches each object, so tests and tools know where to click.
/// </summary>
internal static class ObjectsReport
{
    public static void Write(string file, Engine engine, Letterbox box)
    {
        using var stream = File.Create(file);
        // Declared after the stream so it is disposed first, flushing its buffered JSON while the
        // file is still open.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", engine.Scenes.ActiveName);
        w.WriteNumber("buildIndex", engine.Scenes.ActiveBuildIndex);
        w.WriteNumber("windowWidth", box.Width);
        w.WriteNumber("windowHeight", box.Height);
        w.WriteStartArray("objects");
        foreach (var o in engine.DrawOrder)
        {
            // Inactive objects stay in the report, marked by "active"; only dead ones are left
            // out.
            if (!o.IsLive) continue;
            w.WriteStartObject();
            w.WriteString("name", o.Name);
            w.WriteString("path", o.Path);
            w.WriteBoolean("active", o.ActiveInHierarchy);
            w.WriteBoolean("kept", o.KeptAcrossLoads);
            w.WriteStartArray("components");
            foreach (var c in o.Components) w.WriteStringValue(c.GetType().Name);
            w.WriteEndArray();
            if (o.GetComponent<SpriteRenderer>() is { } sr) w.WriteString("color", sr.DrawColor.ToHex());
            if (Bounds(o) is { } r)
            {
                var a = box.ToScreen(new Vec2(r.Left, r.Top));
                var b = box.ToScreen(new Vec2(r.Right, r.Bottom));
                w.WriteStartArray("rect");
                w.WriteNumberValue(MathF.Round(a.X)); w.WriteNumberValue(MathF.Round(a.Y));
                // Sizes are rounded from the exact difference, not from the rounded corners: edges
                // 10.4 and 20.6 give x 10 and width 10.
                w.WriteNumberValue(MathF.Round(b.X - a.X)); w.WriteNumberValue(MathF.Round(b.Y - a.Y));
                w.WriteEndArray();
            }
            // "tap" is left out when no live collider exists or TapPoint finds no pixel inside it.
            if (o.Components.OfType<Collider2D>().FirstOrDefault(c => !c.IsDestroyed) is { } collider && TapPoint.Find(o, collider, box) is { } s)
            {
                w.WriteStartArray("tap"); // a whole pixel: where a click lands, exactly
                w.WriteNumberValue(s.X); w.WriteNumberValue(s.Y);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // Without an ad service both keys are absent, rather than false and 0.
        if (engine.Services.Find<Tapaleta.Platform.Ads.AdSdk>() is { } ads)
        {
            w.WriteBoolean("adShowing", ads.Showing is not null);
            w.WriteNumber("banners", ads.Banners.Count(b => b.IsLoaded));
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// A live collider wins over the sprite; with neither, null makes the caller omit "rect".
    /// </summary>
    private static WorldRect? Bounds(GameObject o)
    {
        var col = o.Components.OfType<Collider2D>().FirstOrDefault(c => !c.IsDestroyed);
        if (col is not null) return col.WorldBounds;
        if (o.GetComponent<SpriteRenderer>() is { Sprite: { } s })
        {
            var t = o.WorldTransform;
            var p1 = t.Apply(new Vec2(s.LocalBounds.Left, s.LocalBounds.Bottom));
            var p2 = t.Apply(new Vec2(s.LocalBounds.Right, s.LocalBounds.Top));
            // A mirroring transform swaps the corners, so they are sorted again: x from -1 to 3,
            // scaled by -1, becomes -3 to 1.
            return new WorldRect(MathF.Min(p1.X, p2.X), MathF.Min(p1.Y, p2.Y), MathF.Max(p1.X, p2.X), MathF.Max(p1.Y, p2.Y));
        }
        return null;
    }
}
