using Tapaleta.Platform;

namespace Tapaleta.Game.Core;

/// <summary>
/// One numbered colour button of a palette. At its first frame it records its colour and position and
/// registers its colour as the proper colour of its number; a tap hands those first-frame values on,
/// so a swatch that moves or changes colour later still reports what it was.
/// </summary>
public abstract class PaletteSwatch : Behaviour
{
    private Rgba color;
    private Vec3 colorPosition;

    /// <summary>The proper-colour array of the swatch's picture; absent until its first controller exists.</summary>
    protected abstract Rgba[]? ProperColors { get; }

    /// <summary>Raises the picture's ColorPicked event.</summary>
    protected abstract void RaiseColorPicked(Rgba colorPicked, Vec3 colorPosition);

    protected override void OnFirstFrame()
    {
        color = GetComponent<SpriteRenderer>()!.Color;
        colorPosition = GameObject.Position;
        // An unlisted name registers nothing; a listed one before any controller exists ends the step here.
        if (SwatchTable.TryGetSlot(GameObject.Name, out int slot)) ProperColors![slot] = color;
    }

    protected override void OnTap() => RaiseColorPicked(color, colorPosition);
}
