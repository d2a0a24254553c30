using System.Reflection;
using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>
/// What a patient child would tap to finish the scene on screen: every region of a picture (or
/// pane of the door) with the swatch whose colour it needs, and a point where a press really
/// lands on an object (the frontmost collider there is the object's own).
/// </summary>
internal static class Colouring
{
    public readonly record struct Target(GameObject Part, string Swatch);

    /// <summary>The parts of the active scene to colour; empty in a scene with nothing to colour.</summary>
    public static List<Target> Targets(Engine engine)
    {
        var targets = new List<Target>();
        foreach (var o in engine.DrawOrder)
        {
            foreach (var c in o.Components)
            {
                if (c is ObjetoColoreado && DoorPanes.TryGetSlot(o.Name, out int slot))
                    targets.Add(new Target(o, SwatchTable.SwatchNames[slot]));
                else if (Family(c.GetType()) is { } family && family.TryFind(o.Name, out var region))
                    targets.Add(new Target(o, SwatchTable.SwatchNames[region.ColourNumber - 1]));
            }
        }
        return targets;
    }

    /// <summary>The picture definition of a region class XColoreado, or null for any other class.</summary>
    private static PictureDefinition? Family(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(PictureRegion<>)) continue;
            var marker = t.GetGenericArguments()[0];
            return (PictureDefinition?)marker.GetProperty(nameof(Estrella.Definition), BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        }
        return null;
    }

    /// <summary>A world point where a press taps <paramref name="target"/>, nearest its middle; null if none is left.</summary>
    public static Vec2? TapPoint(Engine engine, GameObject target)
    {
        if (!target.IsLive || !target.ActiveInHierarchy) return null;
        Vec2? best = null;
        float bestDistance = float.MaxValue;
        foreach (var collider in target.Components.OfType<Collider2D>())
        {
            if (collider.IsDestroyed) continue;
            var b = collider.WorldBounds;
            var centre = new Vec2((b.Left + b.Right) / 2, (b.Bottom + b.Top) / 2);
            if (engine.TapRouter.Route(engine, centre) == target) return centre;
            const int N = 24;
            for (int y = 0; y <= N; y++)
            for (int x = 0; x <= N; x++)
            {
                var p = new Vec2(b.Left + b.Width * x / N, b.Bottom + b.Height * y / N);
                float d = (p - centre).LengthSquared;
                if (d < bestDistance && engine.TapRouter.Route(engine, p) == target) { best = p; bestDistance = d; }
            }
        }
        return best;
    }
}
