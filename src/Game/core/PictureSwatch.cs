using Tapaleta.Platform;

namespace Tapaleta.Game.Core;

/// <summary>
/// The swatch class of a picture family (XPaleta). Its ColorPicked event is class-level per family:
/// a static of the closed generic type, so Rana's swatches never reach Jirafa's controller.
/// </summary>
public abstract class PictureSwatch<TFamily> : PaletteSwatch where TFamily : IPictureFamily
{
    private static readonly HandlerList<Action<Rgba, Vec3>> colorPickedHandlers = new(IgnorePick);

    /// <summary>Raised by a tap on a swatch of this family, with its colour and position.</summary>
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

    protected override Rgba[]? ProperColors => PictureControl<TFamily>.properColors;

    protected override void RaiseColorPicked(Rgba colorPicked, Vec3 colorPosition)
    {
        foreach (var handler in colorPickedHandlers.Current) handler(colorPicked, colorPosition);
    }
}
