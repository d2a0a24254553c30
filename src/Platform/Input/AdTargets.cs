using Tapaleta.Platform.Ads;

namespace Tapaleta.Platform;

/// <summary>
/// While an interstitial covers the screen, a finger can tap two things: its big close button, and the
/// ad itself (held for the grown-ups' gate, it "leaves the application"). Nothing of the game under it.
/// </summary>
public static class AdTargets
{
    public const string CloseName = "ad/close";
    public const string AdName = "ad/body";

    public static List<FocusTarget> Find()
    {
        var c = AdOverlay.CloseButtonCentre;
        float r = AdOverlay.CloseButtonRadius;
        return
        [
            // The ad's own middle is where its gate fills; the close button sits at the top right.
            new FocusTarget(null, AdName, new Vec2(0f, 0f), new WorldRect(-6.5f, -4.4f, 6.5f, 3.2f), false),
            new FocusTarget(null, CloseName, c, new WorldRect(c.X - r, c.Y - r, c.X + r, c.Y + r), true),
        ];
    }
}
