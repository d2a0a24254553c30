namespace Tapaleta.Platform;

/// <summary>
/// Something a finger could tap now: a scene object (or a part of what covers the screen, such as an
/// ad's close button), a world point where a press reaches it, and the part of the screen it shows.
/// </summary>
/// <param name="Object">The scene object a press at <paramref name="Point"/> taps; null for a part of an ad.</param>
/// <param name="Name">The object's path, or the ad part's name ("ad/close").</param>
/// <param name="Point">Where the focus presses, in world units: inside the object's own collider, with nothing in front.</param>
/// <param name="Area">The visible part's bounds in world units: what the focus ring goes round.</param>
/// <param name="Round">Drawn as a circle (a round button) rather than a rounded rectangle.</param>
public sealed record FocusTarget(GameObject? Object, string Name, Vec2 Point, WorldRect Area, bool Round)
{
    public Vec2 Centre => new((Area.Left + Area.Right) / 2, (Area.Bottom + Area.Top) / 2);

    public bool SameAs(FocusTarget? other) => other is not null && ReferenceEquals(Object, other.Object) && Name == other.Name;
}
