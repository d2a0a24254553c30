/*
 * Drives FrameProbe around real engine steps and checks which frames its samples call events or
 * loads. Every frame goes through the probe in one order: Begin, the engine's step, Stepped,
 * Drawn, Presented, End. The test keeps one engine and one probe throughout, so each frame is
 * judged after all that the earlier ones changed.
 */
using Tapaleta.Platform;

namespace Tapaleta.Desktop.Tests;

public class FrameProbeTests
{
    private static FixtureContent Content() => FixtureContent.Create(
        [("S", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""")], []).Start();

    /// <summary>One frame as the window loop measures it, with <paramref name="during"/> done before the engine's step.</summary>
    private static FrameSample Frame(FixtureContent f, FrameProbe probe, long frame, Action? during = null, int touches = 0)
    {
        probe.Begin();
        during?.Invoke();
        // One touch is prepared whatever the count: any positive count hands the engine this
        // single touch, while the count itself goes to End.
        Span<Touch> given = [new Touch(0, TouchPhase.Began, default, default)];
        f.Engine.Step(1f / 60f, touches > 0 ? given : ReadOnlySpan<Touch>.Empty);
        probe.Stepped();
        probe.Drawn();
        probe.Presented();
        return probe.End(frame, touches, recorded: false, startMs: frame * 16.0);
    }

    [Fact]
    public void A_frame_is_an_event_when_something_came_or_went_and_a_load_when_a_scene_took_effect()
    {
        using var f = Content();
        using var textures = new SpriteTextures();
        // The probe reads this through the lambda, so raising it during frame 6 is enough to make
        // that frame an event.
        long overlayChanges = 0;
        var probe = new FrameProbe(f.Engine, f.Content.Art, textures, () => overlayChanges);
        for (int i = 1; i <= 3; i++) Frame(f, probe, i); // the scene settles

        var steady = Frame(f, probe, 4);
        Assert.Equal((4L, "S", false, false), (steady.Frame, steady.Scene, steady.Loaded, steady.Event));
        Assert.InRange(steady.StepMs, 0, steady.FrameMs);

        Assert.True(Frame(f, probe, 5, touches: 1).Event);
        Assert.True(Frame(f, probe, 6, () => overlayChanges++).Event);
        Assert.True(Frame(f, probe, 7, () => f.Engine.MainThread.Post(() => { })).Event);
        Assert.True(Frame(f, probe, 8, () => f.Engine.Find("B")!.Destroy()).Event);

        // Loads the scene already showing: a reload counts as a load although the name stays "S",
        // and only in the frame where it takes effect.
        var loaded = Frame(f, probe, 9, () => f.Engine.Scenes.Load(0));
        Assert.True(loaded.Loaded);
        Assert.True(loaded.Event);
        Assert.False(Frame(f, probe, 10).Loaded);
    }
}
