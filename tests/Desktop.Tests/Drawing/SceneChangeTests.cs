using Tapaleta.Platform;

namespace Tapaleta.Desktop.Tests;

/// <summary>
/// A scene change goes listing, rasterising, uploading (as many rounds as the new scene asks for more, within
/// a bound) and then composing, all in the call that prepares it, reading the input between its steps: the
/// frame that loaded the scene draws it, so no frame is drawn with a change under way, and a tap made during
/// the change is read and handed to the frames after it (<see cref="PendingTouches"/>).
/// </summary>
public class SceneChangeTests
{
    /// <summary>Steps that find the listing complete after <paramref name="completeAtListing"/> listings (never when 0).</summary>
    private sealed class FakeSteps(int completeAtListing, int texturesEachUpload = 2) : ISceneChangeSteps
    {
        public readonly List<string> Calls = new();
        private int _listings;

        public bool List()
        {
            Calls.Add("list");
            return ++_listings == completeAtListing;
        }

        public void Rasterise() => Calls.Add("rasterise");

        public int Upload()
        {
            Calls.Add("upload");
            return texturesEachUpload;
        }

        public void ReadInput() => Calls.Add("input");
    }

    [Theory]
    // Everything there already (a repeat visit): one listing, nothing made.
    [InlineData(1, "list input", 1, 0)]
    // A first visit: what is missing is rasterised and uploaded, then the listing finds it all.
    [InlineData(2, "list input rasterise input upload list input", 2, 2)]
    // Objects that ask for more once their textures are there: another round.
    [InlineData(3, "list input rasterise input upload list input rasterise input upload list input", 3, 4)]
    // Never complete (a texture that cannot be made ahead): the rounds are bounded, the drawing waits for the rest.
    [InlineData(0, "list input rasterise input upload list input rasterise input upload list input", SceneChange.MaxRounds, 4)]
    public void A_change_lists_rasterises_and_uploads_until_its_scene_is_whole_then_composes(int completeAt, string calls, int rounds, int uploaded)
    {
        var change = new SceneChange();
        var steps = new FakeSteps(completeAt);
        Assert.False(change.UnderWay);
        change.Begin();
        Assert.Equal(SceneChangePhase.Listing, change.Phase);
        change.Prepare(steps);
        Assert.Equal(calls, string.Join(" ", steps.Calls));
        Assert.Equal(SceneChangePhase.Composing, change.Phase);
        Assert.Equal((rounds, uploaded), (change.Rounds, change.Uploaded));
        change.Shown();
        Assert.Equal(SceneChangePhase.Shown, change.Phase);
        Assert.False(change.UnderWay);
    }

    [Fact]
    public void A_change_is_never_left_under_way_by_the_frame_that_began_it()
    {
        // Whatever the steps find, preparing ends ready to draw: the frame draws the new scene and the next
        // frame's presses reach it (none is read while the change is under way: no frame is drawn then).
        foreach (int completeAt in new[] { 0, 1, 2, 3, 5 })
        {
            var change = new SceneChange();
            change.Begin();
            change.Prepare(new FakeSteps(completeAt));
            Assert.Equal(SceneChangePhase.Composing, change.Phase);
        }
    }

    [Fact]
    public void Preparing_outside_a_change_or_twice_does_nothing_and_each_change_starts_afresh()
    {
        var change = new SceneChange();
        var steps = new FakeSteps(2);
        change.Prepare(steps);
        Assert.Empty(steps.Calls);
        Assert.Equal(0, change.Count);

        change.Begin();
        change.Prepare(steps);
        int calls = steps.Calls.Count;
        change.Prepare(steps); // composing already: nothing more to prepare
        Assert.Equal(calls, steps.Calls.Count);
        change.Shown();

        change.Begin();
        Assert.Equal((0, 0), (change.Rounds, change.Uploaded));
        Assert.Equal(0, change.Took(SceneChangePhase.Rasterising));
        change.Prepare(new FakeSteps(1));
        change.Shown();
        Assert.Equal((2, 1, 0), (change.Count, change.Rounds, change.Uploaded));
        Assert.True(change.Took(SceneChangePhase.Listing) >= 0);
        Assert.Contains("1 listing(s)", change.Report("Jirafa"));
    }

    private static Touch T(TouchPhase phase, float x = 0) => new(0, phase, new Vec2(x, 0), new Vec2(x, 0));

    [Fact]
    public void Taps_read_during_a_change_reach_the_next_frames_one_reading_a_frame_in_order()
    {
        var pending = new PendingTouches();
        // Nothing read during a change: each frame gets its own reading, as it is.
        var now = new[] { T(TouchPhase.Moved, 1) };
        Assert.Equal(now, pending.Next(now).ToArray());
        Assert.True(pending.Next([]).IsEmpty);

        // A tap pressed and released during the change: two readings kept, an empty one not.
        pending.Add([T(TouchPhase.Began, 2)]);
        pending.Add([]);
        pending.Add([T(TouchPhase.Ended, 2)]);
        Assert.Equal(2, pending.Count);
        var fresh = new[] { T(TouchPhase.Began, 3) };
        Assert.Equal([T(TouchPhase.Began, 2)], pending.Next(fresh).ToArray());
        Assert.Equal([T(TouchPhase.Ended, 2)], pending.Next([]).ToArray());
        Assert.Equal(fresh, pending.Next([]).ToArray()); // the frame's own reading, behind them
        Assert.Equal(0, pending.Count);
        Assert.True(pending.Next([]).IsEmpty);
    }
}
