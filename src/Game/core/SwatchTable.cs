namespace Tapaleta.Game.Core;

/// <summary>The palette every picture shares: swatch "Uno" is colour number 1 and fills slot 0, up to "Siete".</summary>
public static class SwatchTable
{
    public const int SlotCount = 7;

    private static readonly string[] Names = ["Uno", "Dos", "Tres", "Cuatro", "Cinco", "Seis", "Siete"];

    public static IReadOnlyList<string> SwatchNames => Names;

    /// <summary>The proper-colour slot of a swatch object name, matched exactly; false for any other name.</summary>
    public static bool TryGetSlot(string objectName, out int slot)
    {
        slot = Array.IndexOf(Names, objectName);
        return slot >= 0;
    }
}
