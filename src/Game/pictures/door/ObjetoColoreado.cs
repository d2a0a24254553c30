using Tapaleta.Game.Core;
using Tapaleta.Platform;

namespace Tapaleta.Game.Pictures;

/// <summary>
/// A pane of the stained-glass door. Every tap paints it with the finger colour and sets its flag to
/// whether that colour is the pane's proper colour. Panes never lock: a right pane stays tappable.
/// </summary>
public sealed class ObjetoColoreado : Behaviour
{
    private static readonly HandlerList<Action> colorIsSetHandlers = new(IgnoreSet);

    private Renderer? rend;
    private Rgba colorToApply;

    /// <summary>Raised after every pane tap, whether or not the pane's name is in the pane table.</summary>
    public static event Action ColorIsSet
    {
        add => colorIsSetHandlers.Subscribe(value);
        remove => colorIsSetHandlers.Unsubscribe(value);
    }

    /// <summary>For what only watches the taps (the guide): called after every <see cref="ColorIsSet"/> handler.</summary>
    public static event Action ColorIsSetWatched
    {
        add => colorIsSetHandlers.Watch(value);
        remove => colorIsSetHandlers.Unwatch(value);
    }

    private static void IgnoreSet() { }

    protected override void OnFirstFrame() => rend = GetComponent<Renderer>();

    protected override void OnTap()
    {
        colorToApply = GameControl.fingerColor;
        rend!.Material.Color = colorToApply;
        if (DoorPanes.TryGetSlot(GameObject.Name, out int slot))
            GameControl.PaneFlag(slot) = Rgba.Same(colorToApply, GameControl.properColors![slot]);
        foreach (var handler in colorIsSetHandlers.Current) handler();
    }
}
