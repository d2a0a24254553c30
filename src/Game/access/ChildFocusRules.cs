using Tapaleta.Game.Core;
using Tapaleta.Game.Gallery;
using Tapaleta.Game.Guide;
using Tapaleta.Game.Shell;
using Tapaleta.Platform;

namespace Tapaleta.Game.Access;

/// <summary>
/// Where a child playing with keys, a pad or one switch expects the focus, and what it says: the
/// picture itself in the browse state, the first swatch once the palette shows, the play button in
/// the menu, the first card in the gallery. A swatch the focus comes onto says its number (the
/// guide's voice, when sounds are on), so a child who cannot read hears what a press would pick.
/// The rules only look at the scene; the taps stay the ones a finger makes.
/// </summary>
public sealed class ChildFocusRules : IFocusRules
{
    public FocusTarget? Start(IReadOnlyList<FocusTarget> targets)
    {
        FocusTarget? swatch = null, play = null, card = null;
        int firstSlot = int.MaxValue;
        foreach (var t in targets)
        {
            if (t.Object is not { } o) continue;
            if (o.GetComponent<ControlEscenas>() is not null) return t; // the picture, waiting for its first tap
            if (o.GetComponent<PaletteSwatch>() is not null && SwatchTable.TryGetSlot(o.Name, out int slot) && slot < firstSlot)
            {
                firstSlot = slot;
                swatch = t;
            }
            else if (o.Name == "Jugar") play ??= t;
            else if (o.GetComponent<GalleryTile>() is not null) card ??= t;
        }
        return swatch ?? play ?? card;
    }

    public void Focused(Engine engine, FocusTarget target)
    {
        if (target.Object is not { } o || o.GetComponent<PaletteSwatch>() is null || !SwatchTable.TryGetSlot(o.Name, out int slot)) return;
        foreach (var candidate in engine.DrawOrder)
        {
            if (candidate.IsLive && candidate.GetComponent<GuideSounds>() is { } guide)
            {
                guide.Say(slot + 1);
                return;
            }
        }
    }
}
