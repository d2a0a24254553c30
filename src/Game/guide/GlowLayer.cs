using Tapaleta.Platform;

namespace Tapaleta.Game.Guide;

/// <summary>
/// One glow: a copy of the glow template with a light tint whose alpha the hint animates. It has no
/// collider and changes nothing of its target; it is hidden whenever it is not lit, so it is neither
/// drawn nor in any tap's way.
/// A region's glow draws the region's own sprite (the same cached mask, so it costs no rasterisation)
/// as the region's last child: drawn right after the region, before every region drawn in front of it,
/// so those hide it exactly where they hide the region, and only the visible part of the region glows
/// (the rule its collider follows with <c>coveredBy</c>). Where two glows meet, the one in front covers
/// the other: one even tint, never two stacked.
/// A swatch's glow is a halo of its own, a root object just behind the swatch.
/// </summary>
internal sealed class GlowLayer
{
    private readonly float _scale;
    private readonly bool _child;
    private float _fade;

    /// <param name="sprite">What the glow draws; null for the target's own sprite, drawn as the target's child.</param>
    public GlowLayer(Engine engine, ObjectTemplate template, GameObject target, Sprite? sprite, float scale, int orderOffset)
    {
        Target = target;
        _scale = scale;
        _child = sprite is null;
        Object = _child ? engine.Instantiate(template, target) : engine.Instantiate(template, target.Position);
        Object.SetActive(false);
        Renderer = Object.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"the glow template '{template.Name}' has no sprite renderer");
        Renderer.Sprite = sprite ?? target.GetComponent<SpriteRenderer>()?.Sprite;
        // Set before the engine next sorts its draw order (it sorts when objects come or go, not when an order changes).
        // A child takes its target's layer by inheritance.
        if (!_child) Object.Order = target.EffectiveOrder + orderOffset;
        Follow();
    }

    public GameObject Target { get; }
    public GameObject Object { get; }
    public SpriteRenderer Renderer { get; }

    /// <summary>Takes part in the pulse that runs now.</summary>
    public bool InPulse { get; set; }

    public Rgba Tint { get; set; } = Rgba.White;
    public float Peak { get; set; }

    /// <summary>The alpha drawn now.</summary>
    public float Alpha { get; private set; }

    public bool IsLit => Alpha > 0f;

    /// <summary>Stands where the target is drawn (scaled about its middle for a halo); a child stands there already.</summary>
    public void Follow()
    {
        if (_child) return;
        var t = Target.WorldTransform;
        Object.LocalPosition = new Vec3(t.Tx, t.Ty, Target.Position.Z);
        var s = t.Scale;
        Object.LocalScale = new Vec2(s.X * _scale, s.Y * _scale);
        Object.LocalRotation = t.RotationDegrees;
    }

    /// <summary>A new pulse begins: what is lit now fades out from where it is while the new pulse rises.</summary>
    public void BeginPulse(bool member, Rgba tint, float peak)
    {
        _fade = Alpha;
        InPulse = member;
        if (member)
        {
            Tint = tint;
            Peak = peak;
            Follow();
        }
    }

    /// <summary>Out at once, as when its target has just become right.</summary>
    public void Extinguish()
    {
        InPulse = false;
        _fade = 0f;
        Show(0f);
    }

    /// <param name="pulse">The pulse's curve now, 0 to 1.</param>
    /// <param name="fadeStep">How much the fading alpha drops this frame.</param>
    public void Update(float pulse, float fadeStep)
    {
        _fade = MathF.Max(0f, _fade - fadeStep);
        float alpha = InPulse ? MathF.Max(_fade, Peak * pulse) : _fade;
        Show(Target.ActiveInHierarchy ? alpha : 0f);
    }

    private void Show(float alpha)
    {
        Alpha = alpha;
        Renderer.Color = new Rgba(Tint.R, Tint.G, Tint.B, alpha);
        bool lit = alpha > 0f;
        if (Object.ActiveSelf != lit) Object.SetActive(lit);
    }
}
