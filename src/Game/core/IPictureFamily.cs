namespace Tapaleta.Game.Core;

/// <summary>
/// A picture family's marker type. The family's controller, region and swatch classes close the
/// generic core classes over it, which gives the family its own class-level state and events, and
/// it hands them the family's picture definition.
/// </summary>
public interface IPictureFamily
{
    static abstract PictureDefinition Definition { get; }
}
