using Tapaleta.Game.Core;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;

namespace Tapaleta.Game.Guide;

/// <summary>
/// What the guide reads of a picture's own state, without touching it: which component is a region
/// or a swatch, the colour number a region needs, whether its flag says right, the proper colours, and
/// the picture's two events. One implementation serves every picture family, one the door. The one
/// writer, <see cref="Restore"/>, is for the kept colouring of a picture begun in an earlier visit.
/// </summary>
public abstract class PictureRules
{
    public abstract bool IsRegion(Component component);

    public abstract bool IsSwatch(Component component);

    /// <summary>The flag and the colour number of a region object name; false for a name the picture does not judge.</summary>
    public abstract bool TryFind(string regionName, out int flag, out int colourNumber);

    public abstract bool IsRight(int flag);

    /// <summary>Slot k: the swatch colour of colour number k + 1, as the swatches registered it.</summary>
    public abstract Rgba[]? ProperColors { get; }

    /// <summary>True when the picture cheers by itself as it is finished (the door only opens).</summary>
    public abstract bool CheersWhenFinished { get; }

    public abstract void Watch(Action<Rgba, Vec3> picked, Action set);

    /// <summary>
    /// Puts a region into the state its own tap with <paramref name="colour"/> leaves it in: its material
    /// shows the colour, its flag says whether that is its proper colour (compared as the tap compares),
    /// and a right region is locked as its tap locks it. No event is raised, so nothing plays, glows or
    /// celebrates. Called once the picture's first-frame steps have run (flags cleared, proper colours known).
    /// </summary>
    public abstract void Restore(Component region, Rgba colour);

    public abstract void Unwatch(Action<Rgba, Vec3> picked, Action set);

    /// <summary>Watches the picture's pick and set events until the returned subscription is disposed.</summary>
    public IDisposable Subscribe(Action<Rgba, Vec3> picked, Action set)
    {
        Watch(picked, set);
        return new Subscription(this, picked, set);
    }

    private sealed class Subscription(PictureRules rules, Action<Rgba, Vec3> picked, Action set) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            rules.Unwatch(picked, set);
        }
    }

    // Rules hold no state of their own: one per component class, found once. Asked of every component
    // of a scene when a picture opens, the reflection below would otherwise run again on each load.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, PictureRules?> ByClass = new();

    /// <summary>The rules of the picture whose regions a component belongs to; null for any other component.</summary>
    public static PictureRules? For(Component component)
    {
        if (component is ObjetoColoreado) return DoorRules.Instance;
        return ByClass.GetOrAdd(component.GetType(), static type =>
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(PictureRegion<>))
                    return (PictureRules)Activator.CreateInstance(typeof(FamilyRules<>).MakeGenericType(t.GetGenericArguments()[0]))!;
            return null;
        });
    }
}

/// <summary>A picture family's rules: its catalogue entry and its controller's class-level state.</summary>
public sealed class FamilyRules<TFamily> : PictureRules where TFamily : class, IPictureFamily
{
    public override bool IsRegion(Component component) => component is PictureRegion<TFamily>;

    public override bool IsSwatch(Component component) => component is PictureSwatch<TFamily>;

    public override bool TryFind(string regionName, out int flag, out int colourNumber)
    {
        bool found = TFamily.Definition.TryFind(regionName, out var entry);
        flag = entry.Index;
        colourNumber = entry.ColourNumber;
        return found;
    }

    public override bool IsRight(int flag) => PictureControl<TFamily>.GetCorrecto(flag);

    public override Rgba[]? ProperColors => PictureControl<TFamily>.properColors;

    public override bool CheersWhenFinished => true;

    public override void Restore(Component region, Rgba colour)
    {
        var r = (PictureRegion<TFamily>)region;
        r.GetComponent<Renderer>()!.Material.Color = colour;
        if (!TFamily.Definition.TryFind(r.GameObject.Name, out var entry)) return;
        bool right = Rgba.Same(colour, PictureControl<TFamily>.properColors![entry.ColourNumber - 1]);
        PictureControl<TFamily>.SetCorrecto(entry.Index, right);
        if (!right) return;
        // The region's own lock: all its colliders (its public step), or only its first one.
        if (entry.Lock == LockKind.DestroyColliders) r.DestroyColliders();
        else r.GetComponent<Collider2D>()!.Destroy();
    }

    public override void Watch(Action<Rgba, Vec3> picked, Action set)
    {
        PictureSwatch<TFamily>.ColorPickedWatched += picked;
        PictureRegion<TFamily>.ColorIsSetWatched += set;
    }

    public override void Unwatch(Action<Rgba, Vec3> picked, Action set)
    {
        PictureSwatch<TFamily>.ColorPickedWatched -= picked;
        PictureRegion<TFamily>.ColorIsSetWatched -= set;
    }
}

/// <summary>The stained-glass door's rules: pane i needs colour number i + 1 and keeps flag i.</summary>
public sealed class DoorRules : PictureRules
{
    public static readonly DoorRules Instance = new();

    private DoorRules() { }

    public override bool IsRegion(Component component) => component is ObjetoColoreado;

    public override bool IsSwatch(Component component) => component is PaletaColores;

    public override bool TryFind(string regionName, out int flag, out int colourNumber)
    {
        bool found = DoorPanes.TryGetSlot(regionName, out flag);
        colourNumber = flag + 1;
        return found;
    }

    public override bool IsRight(int flag) => GameControl.PaneFlag(flag);

    public override Rgba[]? ProperColors => GameControl.properColors;

    public override bool CheersWhenFinished => false;

    // A pane never locks: paint and flag are all a tap leaves.
    public override void Restore(Component region, Rgba colour)
    {
        region.GetComponent<Renderer>()!.Material.Color = colour;
        if (DoorPanes.TryGetSlot(region.GameObject.Name, out int slot))
            GameControl.PaneFlag(slot) = Rgba.Same(colour, GameControl.properColors![slot]);
    }

    public override void Watch(Action<Rgba, Vec3> picked, Action set)
    {
        PaletaColores.ColorPickedWatched += picked;
        ObjetoColoreado.ColorIsSetWatched += set;
    }

    public override void Unwatch(Action<Rgba, Vec3> picked, Action set)
    {
        PaletaColores.ColorPickedWatched -= picked;
        ObjetoColoreado.ColorIsSetWatched -= set;
    }
}
