/*
 * Checks how controller readings become moves, presses and switch signals, and how these play a
 * scene. A fake set of pads holds plain collections that a test edits between frames; the reader
 * compares each frame with what it remembers from earlier ones, so the sequence of reads matters
 * as much as the state. Most tests look at a single reading's result. The last one sends readings
 * through the navigator, whose touches then step the engine.
 */
namespace Tapaleta.Platform.Tests.Input;

/// <summary>The game controllers through the input layer: a pad is whatever the window library reports this frame.</summary>
public class PadFocusTests
{
    /// <summary>
    /// Buttons and plugs are kept apart: IsDown still answers true for a pad that is no longer
    /// plugged in. The reader therefore has to ask IsAvailable, and the unplugging test relies on
    /// that.
    /// </summary>
    private sealed class FakePads : IGamepads
    {
        public readonly HashSet<(int Pad, PadButton Button)> Down = new();
        public readonly HashSet<int> Plugged = new();
        public readonly Dictionary<int, Vec2> Sticks = new();
        public int Slots => 4;
        public bool IsAvailable(int pad) => Plugged.Contains(pad);
        public bool IsDown(int pad, PadButton button) => Down.Contains((pad, button));
        /// <summary>
        /// A pad with no entry gives the default vector, a stick at rest.
        /// </summary>
        public Vec2 LeftStick(int pad) => Sticks.GetValueOrDefault(pad);
    }

    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(PadButton.DpadUp, FocusDirection.Up)]
    [InlineData(PadButton.DpadDown, FocusDirection.Down)]
    [InlineData(PadButton.DpadLeft, FocusDirection.Left)]
    [InlineData(PadButton.DpadRight, FocusDirection.Right)]
    public void The_d_pad_moves_once_then_again_while_held(PadButton button, FocusDirection direction)
    {
        var pads = new FakePads();
        var focus = new PadFocus();
        pads.Plugged.Add(0);
        pads.Down.Add((0, button));
        Assert.Equal(direction, focus.Read(pads, Dt).Move);
        // The same button is still down one frame later, so a move belongs to the press and not to
        // each frame.
        Assert.Null(focus.Read(pads, Dt).Move);
        int moves = 0;
        for (int i = 0; i < 60; i++) if (focus.Read(pads, Dt).Move == direction) moves++;
        // Sixty reads last one second. Repeats fall due near 0.5, 0.75 and 1.0 s, so three is the
        // most; no repeat at all would give 0 and one in each frame 60.
        Assert.InRange(moves, 1, 3); // repeats after half a second, then every quarter
        Assert.True(focus.Read(pads, Dt).SwitchHeld);
    }

    [Theory]
    [InlineData(0.9f, 0f, FocusDirection.Right)]
    [InlineData(-0.9f, 0.2f, FocusDirection.Left)]
    [InlineData(0.1f, 0.8f, FocusDirection.Down)]   // pads report y down
    [InlineData(0.3f, -0.7f, FocusDirection.Up)]
    [InlineData(0.4f, 0.4f, null)]                  // a lazy lean is not a move
    [InlineData(float.NaN, 0.9f, null)]             // a broken reading is not either
    public void The_left_stick_moves_when_it_leans_far_enough(float x, float y, FocusDirection? expected)
    {
        var pads = new FakePads();
        var focus = new PadFocus();
        pads.Plugged.Add(1);
        pads.Sticks[1] = new Vec2(x, y);
        Assert.Equal(expected, focus.Read(pads, Dt).Move);
    }

    [Fact]
    public void A_presses_and_holds_and_any_button_is_the_switch()
    {
        var pads = new FakePads();
        var focus = new PadFocus();
        pads.Plugged.Add(0);
        pads.Down.Add((0, PadButton.A));
        var first = focus.Read(pads, Dt);
        Assert.True(first.PressBegan && first.PressHeld && first.SwitchBegan);
        var second = focus.Read(pads, Dt);
        Assert.True(!second.PressBegan && second.PressHeld);
        // A gives way to Start with no empty frame between. SwitchBegan must still come, so it
        // follows the newly pressed button and not a change from nothing held to something held.
        pads.Down.Clear();
        pads.Down.Add((0, PadButton.Start));
        var other = focus.Read(pads, Dt);
        Assert.True(!other.PressBegan && !other.PressHeld && other.SwitchBegan && other.SwitchHeld);
    }

    [Fact]
    public void A_pad_plugged_in_while_playing_works_and_one_pulled_out_lets_go()
    {
        var pads = new FakePads();
        var focus = new PadFocus();
        Assert.False(focus.Read(pads, Dt).Used);
        pads.Plugged.Add(2);                          // plugged in while playing, in any slot
        pads.Down.Add((2, PadButton.A));
        Assert.True(focus.Read(pads, Dt).PressBegan);
        // Down keeps its entry for A, so the let-go can come only from the pad being gone. It must
        // also be forgotten: a reader that still remembered A as held would see no new press when
        // the pad returns.
        pads.Plugged.Remove(2);                       // pulled out with A held
        var after = focus.Read(pads, Dt);
        Assert.False(after.PressHeld);
        pads.Plugged.Add(2);                          // back, A still down: a new press
        Assert.True(focus.Read(pads, Dt).PressBegan);
    }

    [Fact]
    public void A_pad_plays_through_the_focus_the_hold_included()
    {
        const string scene = """
            { "objects": [
              { "name": "Target", "components": [ { "type": "Recorder", "label": "target" } ] },
              { "name": "Left", "position": [-2, 0], "components": [ { "type": "BoxCollider2D", "size": [1, 1] }, { "type": "Recorder", "label": "left" } ] },
              { "name": "Lock", "position": [2, 0], "components": [ { "type": "CircleCollider2D", "radius": 0.6 },
                  { "type": "HoldButton", "target": "Target", "component": "Recorder", "method": "Ping" } ] } ] }
            """;
        using var f = Support.Scenes.Make([("S", scene)]).Start();
        var navigator = new FocusNavigator(f.Engine);
        var pads = new FakePads();
        var reader = new PadFocus();
        var journal = Support.Recorder.Journal(f.Engine);
        // One frame as the game runs it: the pads are read, the navigator turns the reading into
        // touches, and the engine steps with those same touches. Stepping first would deliver them
        // a frame late.
        void Frame()
        {
            var touches = navigator.Update(reader.Read(pads, Dt), Dt);
            f.Engine.Step(Dt, touches);
        }
        Frame();
        pads.Plugged.Add(0);
        // A press takes two frames, one down and one up. Without the empty frame a later press of
        // the same button would look like a hold. No rules are given, so the ring starts on the
        // first target in reading order, Left.
        pads.Down.Add((0, PadButton.B)); Frame(); pads.Down.Clear(); Frame(); // wakes the ring
        Assert.Equal("Left", navigator.Current!.Name);
        pads.Down.Add((0, PadButton.DpadRight)); Frame(); pads.Down.Clear(); Frame();
        Assert.Equal("Lock", navigator.Current!.Name);
        pads.Down.Add((0, PadButton.A));
        // The ten frames beyond the gate's time absorb the rounding of 1/60 s steps. The hold runs
        // on after the gate has opened, and the single ping shows it does not open twice.
        for (int i = 0; i < (int)(PressAndHold.ParentalSeconds * 60) + 10; i++) Frame();
        pads.Down.Clear(); Frame();
        Assert.Single(journal, e => e == "target:ping");
        pads.Down.Add((0, PadButton.DpadLeft)); Frame(); pads.Down.Clear(); Frame();
        // A short press on an ordinary target is a plain tap, with the same button that had to be
        // held on Lock.
        pads.Down.Add((0, PadButton.A)); Frame(); pads.Down.Clear(); Frame();
        Assert.Contains("left:tap", journal);
    }
}
