using Tapaleta.Platform;

namespace Tapaleta.Game.Core;

/// <summary>
/// A colourable region of a picture family (XColoreado): every tap paints it with the finger colour,
/// judges that colour against the proper colour of the region's number, records the judgement in its
/// flag, locks the region when right, and raises ColorIsSet so the controller can test for completion.
/// </summary>
public abstract class PictureRegion<TFamily> : Behaviour where TFamily : IPictureFamily
{
    private static readonly HandlerList<Action> colorIsSetHandlers = new(IgnoreSet);

    private Renderer? rend;
    private Rgba colorToApply;
    private Collider2D[]? childColliders;

    /// <summary>Raised after every region tap of this family has painted and judged.</summary>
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

    /// <summary>The colliders the latest DestroyColliders lock collected; absent until then.</summary>
    public IReadOnlyList<Collider2D>? ChildColliders => childColliders;

    private static void IgnoreSet() { }

    protected override void OnFirstFrame() => rend = GetComponent<Renderer>();

    protected override void OnTap()
    {
        colorToApply = PictureControl<TFamily>.fingerColor;
        // The material is the region's own instance: painting it never recolours another region.
        rend!.Material.Color = colorToApply;
        if (TFamily.Definition.TryFind(GameObject.Name, out var region))
        {
            var proper = PictureControl<TFamily>.properColors![region.ColourNumber - 1];
            if (Rgba.Same(colorToApply, proper))
            {
                Lock(region.Lock);
                PictureControl<TFamily>.SetCorrecto(region.Index, true);
            }
            else
            {
                PictureControl<TFamily>.SetCorrecto(region.Index, false);
            }
        }
        foreach (var handler in colorIsSetHandlers.Current) handler();
    }

    /// <summary>
    /// The lock of most regions: every 2D collider on this object and its active descendants goes
    /// (colliders under a hidden child stay). A destroyed collider stops taps at the end of the frame.
    /// </summary>
    public void DestroyColliders()
    {
        childColliders = GameObject.GetComponentsInActiveChildren<Collider2D>().ToArray();
        foreach (var collider in childColliders) collider.Destroy();
    }

    private void Lock(LockKind kind)
    {
        if (kind == LockKind.DestroyColliders) DestroyColliders();
        else DestroyOwnCollider();
    }

    // Only the first collider of the object itself: a second one keeps the region tappable.
    private void DestroyOwnCollider() => GetComponent<Collider2D>()!.Destroy();
}
