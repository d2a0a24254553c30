namespace Tapaleta.Platform;

/// <summary>
/// Runs the engine without a window, played with the focus only: scripted keys (arrows, Tab, Enter
/// pressed, held and let go, any key for one switch) go through a <see cref="FocusNavigator"/>, whose
/// touches are the only ones the engine gets. Tests play whole scenes with it as a keyboard child would.
/// </summary>
public sealed class FocusHost
{
    private FocusInput _held;

    public FocusHost(Engine engine, IFocusRules? rules = null, float frameTime = 1f / 60f)
    {
        Engine = engine;
        Focus = new FocusNavigator(engine, rules);
        FrameTime = frameTime;
    }

    public Engine Engine { get; }
    public FocusNavigator Focus { get; }
    public float FrameTime { get; set; }

    /// <summary>What covers the screen for the focus (an ad while one shows).</summary>
    public Func<FocusLayer> Layer { get; set; } = () => FocusLayer.Scene;

    /// <summary>Frames with nothing new pressed (what is held stays held).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(_held);
    }

    public void RunFor(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>One frame with this input, then the keys held in it stay held.</summary>
    public void Frame(in FocusInput input)
    {
        var touches = Focus.Update(input, FrameTime, Layer());
        Engine.Step(FrameTime, touches);
        _held = new FocusInput { PressHeld = input.PressHeld, SwitchHeld = input.SwitchHeld };
    }

    /// <summary>A first key: the ring shows where the focus is, and nothing else happens.</summary>
    public void Wake() { Frame(new FocusInput { Step = 1 }); Step(); }

    public void Arrow(FocusDirection direction) { Frame(new FocusInput { Move = direction }); Step(); }

    public void Tab(int step = 1) { Frame(new FocusInput { Step = step }); Step(); }

    /// <summary>Enter pressed and let go: one frame down, one frame up.</summary>
    public void Enter()
    {
        Frame(new FocusInput { PressBegan = true, PressHeld = true, SwitchBegan = true, SwitchHeld = true });
        Frame(default);
        Step();
    }

    /// <summary>Enter held for this long, then let go.</summary>
    public void HoldEnter(float seconds)
    {
        Frame(new FocusInput { PressBegan = true, PressHeld = true, SwitchBegan = true, SwitchHeld = true });
        RunFor(seconds);
        Frame(default);
        Step();
    }

    /// <summary>Any key at all pressed and let go (the one switch).</summary>
    public void Switch()
    {
        Frame(new FocusInput { SwitchBegan = true, SwitchHeld = true });
        Frame(default);
        Step();
    }

    /// <summary>Moves with Tab until the focus is on the object (path or name); false when it never comes.</summary>
    public bool TabTo(Func<FocusTarget, bool> wanted)
    {
        if (Focus.Current is { } c && wanted(c)) return true;
        int tries = Focus.Targets.Count + 2;
        for (int i = 0; i < tries; i++)
        {
            Tab();
            if (Focus.Current is { } t && wanted(t)) return true;
        }
        return false;
    }

    public bool TabTo(GameObject o) => TabTo(t => ReferenceEquals(t.Object, o));
}
