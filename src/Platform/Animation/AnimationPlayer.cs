/*
 * Turns keyframes into object properties. Play selects a clip, rewinds it, registers with the
 * engine and applies the first values; each Advance then moves the time on and applies again.
 * Apply finds every track's target by path, lets Sample blend the two keys around the current time
 * into a shared buffer, and writes the result to the target.
 */
namespace Tapaleta.Platform;

/// <summary>
/// Plays named states whose clips come from the scene. The engine advances it after the
/// per-frame steps; a playing state writes its tracks' values every frame until it ends.
/// </summary>
public sealed class AnimationPlayer : Component
{
    [SceneField] private Dictionary<string, AnimationClip> states = new();
    [SceneField] private string? playOnCreate;

    private AnimationClip? _current;
    private float _time;

    public IReadOnlyDictionary<string, AnimationClip> States => states;
    public string? CurrentState { get; private set; }
    public bool IsPlaying => _current is not null && (_current.Loop || _time < _current.Duration);
    public int PlayCount { get; private set; }

    /// <summary>Plays state <paramref name="state"/> from its start. An unknown state is an error.</summary>
    public void Play(string state)
    {
        if (!states.TryGetValue(state, out var clip))
            throw new InvalidOperationException($"animation player on '{GameObject.Path}' has no state '{state}'");
        _current = clip;
        CurrentState = state;
        _time = 0f;
        PlayCount++;
        Engine.RegisterAnimation(this);
        // Shows the state's opening values at once instead of waiting for the next Advance.
        Apply();
    }

    internal override void OnCreationDone()
    {
        if (playOnCreate is not null) Play(playOnCreate);
    }

    internal override void OnDetached() => Engine.UnregisterAnimation(this);

    /// <summary>Called by the engine once a frame.</summary>
    internal void Advance(float dt)
    {
        if (_current is null) return;
        // Tested before dt is added, so the step that crosses the end still applies: with Duration
        // 1, 0.98 + 0.05 is clamped to 1 in Apply, and the next call returns here.
        bool wasRunning = _current.Loop || _time < _current.Duration;
        if (!wasRunning) return;
        _time += dt;
        // Keeps the overshoot, so a 2-second loop at 2.1 goes on from 0.1; a zero Duration would
        // give NaN.
        if (_current.Loop && _current.Duration > 0f) _time %= _current.Duration;
        Apply();
    }

    private void Apply()
    {
        if (_current is null) return;
        float t = _current.Loop ? _time : MathF.Min(_time, _current.Duration);
        // Sample fills only as many slots as a key has numbers, so a track needs what its property
        // reads: four for Color, two for Position and Scale, one otherwise.
        Span<float> v = stackalloc float[4];
        foreach (var track in _current.Tracks)
        {
            var target = GameObject.FindPath(track.Path);
            if (target is null) continue;
            Sample(track, t, v);
            switch (track.Property)
            {
                case AnimatedProperty.Position: target.LocalPosition = new Vec3(v[0], v[1], target.LocalPosition.Z); break;
                case AnimatedProperty.Scale: target.LocalScale = new Vec2(v[0], v[1]); break;
                case AnimatedProperty.Rotation: target.LocalRotation = v[0]; break;
                case AnimatedProperty.Color:
                    var c = new Rgba(v[0], v[1], v[2], v[3]);
                    if (target.GetComponent<SpriteRenderer>() is { } sr) sr.Color = c;
                    else if (target.GetComponent<TextRenderer>() is { } tr) tr.Color = c;
                    break;
                case AnimatedProperty.Active: target.SetActive(v[0] >= 0.5f); break;
            }
        }
    }

    private static void Sample(AnimationTrack track, float t, Span<float> into)
    {
        var keys = track.Keys;
        int n = keys[0].Value.Length;
        if (t <= keys[0].Time || keys.Length == 1) { Copy(keys[0].Value, into); return; }
        for (int i = 1; i < keys.Length; i++)
        {
            // The first key not before t ends the segment, which relies on keys sorted by time.
            if (t > keys[i].Time) continue;
            var a = keys[i - 1]; var b = keys[i];
            float span = b.Time - a.Time;
            float f = span <= 0f ? 1f : (t - a.Time) / span;
            // With keys at 1 and 3, t = 1.5 gives f = 0.25, which Smooth eases to 0.15625.
            if (track.Easing == Easing.Smooth) f = f * f * (3f - 2f * f);
            // Active does not blend: the earlier key's value holds until the later key's time is
            // reached.
            if (track.Property == AnimatedProperty.Active) f = f >= 1f ? 1f : 0f;
            for (int k = 0; k < n; k++) into[k] = a.Value[k] + (b.Value[k] - a.Value[k]) * f;
            return;
        }
        Copy(keys[^1].Value, into);
    }

    private static void Copy(float[] from, Span<float> into)
    {
        for (int k = 0; k < from.Length && k < into.Length; k++) into[k] = from[k];
    }
}
