namespace Tapaleta.Platform;

/// <summary>What the game adds to the focus: where it starts in a scene, and what it says when it moves.</summary>
public interface IFocusRules
{
    /// <summary>Where a child expects the focus among these targets (in reading order); null for the first.</summary>
    FocusTarget? Start(IReadOnlyList<FocusTarget> targets);

    /// <summary>The focus, shown, has just moved onto this target.</summary>
    void Focused(Engine engine, FocusTarget target);
}
