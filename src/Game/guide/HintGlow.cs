using Tapaleta.Platform;

namespace Tapaleta.Game.Guide;

/// <summary>
/// The hint glow. A picked swatch makes every region that needs its colour and is not right yet glow
/// softly once. When the child has made no right tap for <see cref="IdleSeconds"/> (counted while the
/// palette is shown and the picture is not finished), the regions still needing the picked colour glow
/// again; with no swatch picked yet, or none of its regions left, the swatches that still have regions
/// to colour glow instead. A glow never touches a region's colour, flag or collider, a right region
/// never glows, and pulses begin at least <see cref="MinimumGap"/> apart, so nothing flashes more than
/// twice a second however fast swatches are tapped.
/// </summary>
public sealed class HintGlow : Behaviour
{
    public const float IdleSeconds = 8f;
    public const float PulseSeconds = 1.2f;
    public const float MinimumGap = 0.5f;

    private enum Hint { None, Regions, Swatches }

    [SceneField] private ObjectTemplate? glow;
    // Not a tintable mask: a press near a swatch that lands on its halo is still forgiven to the swatch.
    [SceneField] private Sprite? halo;
    [SceneField] private float regionPeak = 0.85f;
    [SceneField] private float swatchPeak = 0.95f;
    [SceneField] private float swatchScale = 1f;
    [SceneField] private Rgba swatchTint = Rgba.White;
    // How much of the picked colour a region's glow keeps; the rest is white, so it reads as light.
    [SceneField] private float regionColourShare = 0.7f;

    private ColouringBoard? board;
    private GlowLayer[] regionGlows = [];
    private GlowLayer[] swatchGlows = [];
    private IDisposable? watching;

    private bool hasPick;
    private Rgba picked;
    private float idle;
    private float pulseAge = -1f;
    private float sinceOnset = float.MaxValue;
    private bool anyLit;
    private Hint pending;
    private Rgba pendingColour;

    /// <summary>Seconds without a right tap, as the idle rule counts them.</summary>
    public float IdleTime => idle;

    /// <summary>The glow object of a region or swatch; null for anything else.</summary>
    public GameObject? GlowOf(GameObject target) => Find(target)?.Object;

    /// <summary>Whether the region or swatch glows now, and how strongly (0 when it does not).</summary>
    public float GlowAlpha(GameObject target) => Find(target)?.Alpha ?? 0f;

    // Created with the scene, before any first frame: the glows cost nothing until a pick.
    protected override void OnCreate()
    {
        board = ColouringBoard.Find(Engine);
        if (board is null) return;
        regionGlows = new GlowLayer[board.Regions.Count];
        for (int i = 0; i < regionGlows.Length; i++) regionGlows[i] = new GlowLayer(Engine, glow!, board.Regions[i], null, 1f, 0);
        // A swatch's halo lies just behind it, a little larger: the number on it stays readable.
        swatchGlows = new GlowLayer[board.Swatches.Count];
        for (int i = 0; i < swatchGlows.Length; i++) swatchGlows[i] = new GlowLayer(Engine, glow!, board.Swatches[i], halo, swatchScale, -1);
    }

    protected override void OnFirstFrame()
    {
        if (board is null) return;
        watching = board.Rules.Subscribe(Picked, Judged);
    }

    protected override void OnDestroyed() => watching?.Dispose();

    protected override void OnFrame()
    {
        if (board is null) return;
        float dt = Engine.Time.DeltaTime;
        if (sinceOnset < float.MaxValue) sinceOnset += dt;
        if (pending != Hint.None && sinceOnset >= MinimumGap) Begin(pending, pendingColour);
        CountIdle(dt);
        if (anyLit || pulseAge >= 0f) Animate(dt);
    }

    private void CountIdle(float dt)
    {
        if (!PaletteShown() || board!.AllRight)
        {
            idle = 0f;
            return;
        }
        idle += dt;
        if (idle < IdleSeconds) return;
        idle = 0f;
        if (hasPick && AnyRegionNeeds(picked)) Request(Hint.Regions, picked);
        else Request(Hint.Swatches, default);
    }

    private void Picked(Rgba colorPicked, Vec3 colorPosition)
    {
        hasPick = true;
        picked = colorPicked;
        idle = 0f;
        Request(Hint.Regions, colorPicked);
    }

    private void Judged()
    {
        if (board!.TapWasRight(Engine)) idle = 0f;
        // A region that has just become right goes dark in this very frame.
        for (int i = 0; i < regionGlows.Length; i++)
            if (board.IsRight(i) && regionGlows[i].IsLit) regionGlows[i].Extinguish();
    }

    private void Request(Hint hint, Rgba colour)
    {
        if (sinceOnset >= MinimumGap) Begin(hint, colour);
        else (pending, pendingColour) = (hint, colour);
    }

    private void Begin(Hint hint, Rgba colour)
    {
        pending = Hint.None;
        pulseAge = 0f;
        sinceOnset = 0f;
        var tint = Lighten(colour);
        for (int i = 0; i < regionGlows.Length; i++)
            regionGlows[i].BeginPulse(hint == Hint.Regions && board!.Needs(i, colour), tint, regionPeak);
        for (int i = 0; i < swatchGlows.Length; i++)
        {
            bool useful = hint == Hint.Swatches && board!.Swatches[i].ActiveInHierarchy && board.HasWorkFor(board.NumberOfSwatch(i));
            swatchGlows[i].BeginPulse(useful, swatchTint, swatchPeak);
        }
        anyLit = true;
    }

    private void Animate(float dt)
    {
        float pulse = 0f;
        if (pulseAge >= 0f)
        {
            pulseAge += dt;
            if (pulseAge >= PulseSeconds) pulseAge = -1f;
            else
            {
                float s = MathF.Sin(MathF.PI * pulseAge / PulseSeconds);
                pulse = s * s;
            }
        }
        // What was lit when a new pulse began fades out over half a pulse.
        float fadeStep = dt / (PulseSeconds / 2f);
        bool lit = false;
        for (int i = 0; i < regionGlows.Length; i++)
        {
            var g = regionGlows[i];
            if (board!.IsRight(i)) { if (g.IsLit || g.InPulse) g.Extinguish(); continue; }
            g.Update(pulse, fadeStep * g.Peak);
            lit |= g.IsLit;
        }
        for (int i = 0; i < swatchGlows.Length; i++)
        {
            swatchGlows[i].Update(pulse, fadeStep * swatchGlows[i].Peak);
            lit |= swatchGlows[i].IsLit;
        }
        anyLit = lit;
    }

    private bool PaletteShown()
    {
        for (int i = 0; i < swatchGlows.Length; i++)
            if (board!.Swatches[i].ActiveInHierarchy) return true;
        return false;
    }

    private bool AnyRegionNeeds(Rgba colour)
    {
        for (int i = 0; i < regionGlows.Length; i++)
            if (board!.Needs(i, colour)) return true;
        return false;
    }

    private Rgba Lighten(Rgba c)
    {
        float k = regionColourShare;
        return new Rgba(c.R * k + (1f - k), c.G * k + (1f - k), c.B * k + (1f - k), 1f);
    }

    private GlowLayer? Find(GameObject target)
    {
        foreach (var g in regionGlows) if (ReferenceEquals(g.Target, target)) return g;
        foreach (var g in swatchGlows) if (ReferenceEquals(g.Target, target)) return g;
        return null;
    }
}
