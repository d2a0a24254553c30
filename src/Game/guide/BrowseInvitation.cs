using Tapaleta.Platform;

namespace Tapaleta.Game.Guide;

/// <summary>
/// The browse-state invitation: while the picture waits for its first tap, after
/// <see cref="DelaySeconds"/> without any press a pointing hand glides in towards the picture, taps it
/// and glides away, once every <see cref="PeriodSeconds"/>, until the child taps. Any press starts the
/// wait again; once the picture has been tapped (the browse object is gone) the hand stays away. The
/// hand is drawn in front of everything and has no collider, so it never takes a press.
/// </summary>
public sealed class BrowseInvitation : Behaviour
{
    public const float DelaySeconds = 2f;
    public const float PeriodSeconds = 4f;

    // One visit of the hand, in seconds from its start: glide in, press, hold, glide out, then rest.
    private const float GlideIn = 1.0f, PressDown = 0.15f, PressUp = 0.15f, Hold = 0.35f, GlideOut = 0.6f;
    private const float PressedScale = 0.82f;

    [SceneField] private GameObject? hand;
    [SceneField] private GameObject? browse;
    [SceneField] private Vec2 target;
    // Where the hand glides in from, relative to the point it taps.
    [SceneField] private Vec2 approach = new(2.2f, -2.8f);

    private SpriteRenderer? handRenderer;
    private float idle;
    private bool done;

    /// <summary>The hand is on its way or pressing now.</summary>
    public bool HandShown => hand!.ActiveSelf;

    /// <summary>The hand presses the picture now (its fingertip is on the target).</summary>
    public bool Pressing { get; private set; }

    protected override void OnFirstFrame()
    {
        handRenderer = hand!.GetComponent<SpriteRenderer>();
        hand.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (done) return;
        if (!browse!.ActiveInHierarchy)
        {
            // The child has tapped the picture: colouring has begun and the invitation is over.
            done = true;
            Pressing = false;
            hand!.SetActive(false);
            return;
        }
        if (PressBegan())
        {
            idle = 0f;
            Pressing = false;
            hand!.SetActive(false);
            return;
        }
        idle += Engine.Time.DeltaTime;
        if (idle < DelaySeconds) return;
        Pose((idle - DelaySeconds) % PeriodSeconds);
    }

    private void Pose(float t)
    {
        float pressAt = GlideIn, liftAt = pressAt + PressDown, holdAt = liftAt + PressUp, outAt = holdAt + Hold, goneAt = outAt + GlideOut;
        Pressing = t >= pressAt && t < holdAt;
        if (t >= goneAt) { hand!.SetActive(false); return; }
        hand!.SetActive(true);
        float away, alpha = 1f, scale = 1f;
        if (t < pressAt)
        {
            float f = Smooth(t / GlideIn);
            away = 1f - f;
            alpha = MathF.Min(1f, t / 0.3f);
        }
        else if (t < liftAt) { away = 0f; scale = 1f + (PressedScale - 1f) * Smooth((t - pressAt) / PressDown); }
        else if (t < holdAt) { away = 0f; scale = PressedScale + (1f - PressedScale) * Smooth((t - liftAt) / PressUp); }
        else if (t < outAt) away = 0f;
        else
        {
            float f = Smooth((t - outAt) / GlideOut);
            away = f;
            alpha = 1f - f;
        }
        hand.LocalPosition = new Vec3(target.X + approach.X * away, target.Y + approach.Y * away, 0f);
        hand.LocalScale = new Vec2(scale, scale);
        if (handRenderer is not null) handRenderer.Color = new Rgba(1f, 1f, 1f, alpha);
    }

    private bool PressBegan()
    {
        var input = Engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }

    private static float Smooth(float f)
    {
        f = Math.Clamp(f, 0f, 1f);
        return f * f * (3f - 2f * f);
    }
}
