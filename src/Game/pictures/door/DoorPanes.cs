namespace Tapaleta.Game.Pictures;

/// <summary>
/// The stained-glass door's seven panes, red to violet. Pane i needs colour number i + 1, so it is
/// judged against slot i of the door's proper colours and keeps its outcome in flag i.
/// </summary>
public static class DoorPanes
{
    public const int Count = 7;

    private static readonly string[] Names =
        ["RedGlass", "OrangeGlass", "YellowGlass", "GreenGlass", "BlueGlass", "IndigoGlass", "VioletGlass"];

    public static IReadOnlyList<string> PaneNames => Names;

    /// <summary>The slot (and flag) of a pane object name, matched exactly; false for any other name.</summary>
    public static bool TryGetSlot(string objectName, out int slot)
    {
        slot = Array.IndexOf(Names, objectName);
        return slot >= 0;
    }
}
