using Tapaleta.Game.Core;
using Tapaleta.Platform;

namespace Tapaleta.Game.Pictures;

/// <summary>
/// The stained-glass door's controller. Like a picture controller it puts picked colours on the finger
/// and tests the panes after every pane tap, but finishing only plays the door's animation and shows
/// the victory object, every time all seven flags are found true. The flags are not cleared when the
/// scene opens: they keep what the door held when it was last left in the same run.
/// </summary>
public sealed class GameControl : Behaviour
{
    public const string DoorAnimationState = "DoorAnimation";

    [SceneField] private GameObject? selection;
    [SceneField] private GameObject? door;
    [SceneField] private GameObject? victory;
    private AnimationPlayer? doorAnim;

    /// <summary>The colour the next pane tap paints.</summary>
    public static Rgba fingerColor;

    /// <summary>Slot k holds the swatch colour of colour number k + 1; absent until the first door controller is created.</summary>
    public static Rgba[]? properColors;

    public static bool redIsRed;
    public static bool orangeIsOrange;
    public static bool yellowIsYellow;
    public static bool greenIsGreen;
    public static bool blueIsBlue;
    public static bool indigoIsIndigo;
    public static bool violetIsViolet;

    /// <summary>The flag of the pane in <paramref name="slot"/> (0 = red ... 6 = violet).</summary>
    public static ref bool PaneFlag(int slot)
    {
        switch (slot)
        {
            case 0: return ref redIsRed;
            case 1: return ref orangeIsOrange;
            case 2: return ref yellowIsYellow;
            case 3: return ref greenIsGreen;
            case 4: return ref blueIsBlue;
            case 5: return ref indigoIsIndigo;
            case 6: return ref violetIsViolet;
            default: throw new ArgumentOutOfRangeException(nameof(slot), slot, "a door pane slot is 0 to 6");
        }
    }

    protected override void OnCreate() => properColors = new Rgba[SwatchTable.SlotCount];

    protected override void OnFirstFrame()
    {
        PaletaColores.ColorPicked += SetFingerColor;
        ObjetoColoreado.ColorIsSet += CheckResults;
        victory!.SetActive(false);
        doorAnim = door!.GetComponent<AnimationPlayer>();
        fingerColor = Rgba.White;
    }

    protected override void OnDestroyed()
    {
        PaletaColores.ColorPicked -= SetFingerColor;
        ObjetoColoreado.ColorIsSet -= CheckResults;
    }

    private void SetFingerColor(Rgba colorPicked, Vec3 colorPosition)
    {
        fingerColor = colorPicked;
        selection!.Position = colorPosition;
    }

    private void CheckResults()
    {
        for (int slot = 0; slot < DoorPanes.Count; slot++)
            if (!PaneFlag(slot)) return;
        doorAnim!.Play(DoorAnimationState);
        victory!.SetActive(true);
    }
}
