using Tapaleta.Game.Guide;
using Tapaleta.Platform;

namespace Tapaleta.Game.Saved;

/// <summary>
/// Keeps a picture begun: after every region tap (the picture's own ColorIsSet) it notes the colour
/// each painted region shows, right or wrong, in the saved game; a finished picture is blank again
/// (its replay starts afresh). When the picture opens, by any road, it gives the regions their kept
/// colours through <see cref="PictureRules.Restore"/>: the same paint, flag and lock a tap leaves,
/// with no event, so nothing plays, glows or celebrates, and the next taps go on exactly as in a
/// picture coloured in one visit. It only looks and restores: the regions' and controller's steps
/// are untouched.
/// </summary>
public sealed class ColouringKeeper : Behaviour
{
    private ColouringBoard? board;
    private Component[] regions = [];
    private Rgba[] blank = [];
    private IDisposable? watching;
    private bool restored;
    private string scene = "";

    private SavedGame? Saved => Engine.Services.Find<SavedGame>();

    protected override void OnFirstFrame()
    {
        scene = Engine.Scenes.ActiveName;
        board = ColouringBoard.Find(Engine);
        if (board is null) return;
        regions = new Component[board.Regions.Count];
        blank = new Rgba[regions.Length];
        for (int i = 0; i < regions.Length; i++)
        {
            foreach (var c in board.Regions[i].Components)
                if (board.Rules.IsRegion(c)) { regions[i] = c; break; }
            blank[i] = Paint(i);
        }
        watching = board.Rules.Subscribe(static (_, _) => { }, Noted);
    }

    protected override void OnDestroyed() => watching?.Dispose();

    // Per-frame, not first-frame: the controller clears the flags and the swatches register the proper
    // colours in their first-frame steps, which all run before any per-frame step.
    protected override void OnFrame()
    {
        if (restored) return;
        restored = true;
        if (board is null || Saved is not { } saved) return;
        var kept = saved.ColouringOf(scene);
        if (kept.IsEmpty) return;
        var colours = new Rgba?[regions.Length];
        for (int i = 0; i < regions.Length; i++)
            if (kept.ByRegion.TryGetValue(board.Regions[i].Name, out var hex) && Rgba.TryParseHex(hex, out var c)) colours[i] = c;
        // Kept colours that would make the picture finished are no picture begun: it would sit finished
        // without its celebration and with nothing left to tap. It opens blank.
        if (WouldBeFinished(colours))
        {
            saved.SetColouring(scene, RegionColours.None);
            return;
        }
        for (int i = 0; i < regions.Length; i++)
            if (colours[i] is { } colour) board.Rules.Restore(regions[i], colour);
    }

    private void Noted()
    {
        if (Saved is not { } saved) return;
        if (board!.AllRight)
        {
            saved.SetColouring(scene, RegionColours.None);
            return;
        }
        var painted = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < regions.Length; i++)
        {
            var now = Paint(i);
            if (!Rgba.Same(now, blank[i])) painted.Add(new(board.Regions[i].Name, now.ToHex()));
        }
        saved.SetColouring(scene, RegionColours.Of(painted));
    }

    private Rgba Paint(int region) => board!.Regions[region].GetComponent<Renderer>()!.Material.Color;

    private bool WouldBeFinished(Rgba?[] colours)
    {
        var proper = board!.Rules.ProperColors;
        if (proper is null) return false;
        for (int i = 0; i < regions.Length; i++)
        {
            int number = board.ColourOf(i);
            if (number == 0) continue;
            bool right = colours[i] is { } c ? Rgba.Same(c, proper[number - 1]) : board.IsRight(i);
            if (!right) return false;
        }
        return true;
    }
}
