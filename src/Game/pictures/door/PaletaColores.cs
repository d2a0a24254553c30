using Tapaleta.Game.Core;
using Tapaleta.Platform;

namespace Tapaleta.Game.Pictures;

/// <summary>A swatch of the stained-glass door's palette: the common swatch, writing into the door's own state.</summary>
public sealed class PaletaColores : PaletteSwatch
{
    private static readonly HandlerList<Action<Rgba, Vec3>> colorPickedHandlers = new(IgnorePick);

    /// <summary>Raised by a tap on a door swatch, with its colour and position.</summary>
    public static event Action<Rgba, Vec3> ColorPicked
    {
        add => colorPickedHandlers.Subscribe(value);
        remove => colorPickedHandlers.Unsubscribe(value);
    }

    /// <summary>For what only watches the picks (the guide): called after every <see cref="ColorPicked"/> handler.</summary>
    public static event Action<Rgba, Vec3> ColorPickedWatched
    {
        add => colorPickedHandlers.Watch(value);
        remove => colorPickedHandlers.Unwatch(value);
    }

    private static void IgnorePick(Rgba colorPicked, Vec3 colorPosition) { }

    protected override Rgba[]? ProperColors => GameControl.properColors;

    protected override void RaiseColorPicked(Rgba colorPicked, Vec3 colorPosition)
    {
        foreach (var handler in colorPickedHandlers.Current) handler(colorPicked, colorPosition);
    }
}
