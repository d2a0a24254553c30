/*
 * Drives SceneCheck over two in-memory scene sources to pin down when a scene may be loaded, when
 * a broken one is reported and in what order scenes are built. Scenes holds loads outside its Free
 * list until its gate is set, so a test decides how far the check can get. Order needs no gate and
 * records what was started and how many loads overlapped. The tests differ in which of Load,
 * AfterFrame and WaitAll they call, and whether the gate opens before or after that call.
 */
using Tapaleta.Platform;

namespace Tapaleta.Desktop.Tests;

public class SceneCheckTests
{
    /// <summary>A scene list whose scenes are checked as their gates open; a broken one throws.</summary>
    private sealed class Scenes(int count, params int[] broken) : ISceneSource
    {
        /// <summary>
        /// Stays open once set, so a single Set lets through the loads already waiting and those
        /// that come later.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(false);
        /// <summary>Scenes whose check needs no gate (the ones checked before the window shows).</summary>
        public int[] Free { get; init; } = [0];
        public int Count => count;
        public string NameOf(int buildIndex) => "S" + buildIndex;

        public SceneBlueprint Load(int buildIndex)
        {
            // The result of the wait is ignored: if a gate is never set, the load goes on after
            // ten seconds instead of hanging the run.
            if (!Free.Contains(buildIndex)) Gate.Wait(TimeSpan.FromSeconds(10));
            if (broken.Contains(buildIndex)) throw new ContentException($"scenes/s{buildIndex}.json: broken");
            return new SceneBlueprint(NameOf(buildIndex), []);
        }
    }

    [Fact]
    public void The_first_scene_plays_while_the_others_are_still_being_checked()
    {
        var scenes = new Scenes(5);
        using var check = new SceneCheck(scenes, ready: [0]);
        Assert.Equal("S0", check.Load(0).Name);
        check.AfterFrame();
        Assert.Equal("S0", check.Load(0).Name);
        Assert.False(check.Done);
        // Set before the check is disposed at the end of the scope, so a load held at the gate
        // need not sit out its ten seconds.
        scenes.Gate.Set();
    }

    [Fact]
    public async Task Another_scene_waits_for_the_whole_check()
    {
        var scenes = new Scenes(5);
        using var check = new SceneCheck(scenes, ready: [0]);
        var other = Task.Run(() => check.Load(3));
        // WhenAny returns whichever task ends first; getting the delay back means Load(3) was
        // still waiting after 200 ms.
        Assert.NotSame(other, await Task.WhenAny(other, Task.Delay(200)));
        scenes.Gate.Set();
        Assert.Equal("S3", (await other).Name);
        Assert.True(check.Done);
    }

    [Fact]
    public void Every_scene_needed_for_the_first_frame_loads_at_once()
    {
        // Free has to match the ready list below, or Load(3) would itself stop at the closed gate.
        var scenes = new Scenes(5) { Free = [0, 3] };
        using var check = new SceneCheck(scenes, ready: [0, 3]);
        Assert.Equal("S3", check.Load(3).Name); // while the rest of the check is held at its gate
        Assert.False(check.Done);
        scenes.Gate.Set();
    }

    [Fact]
    public void Nothing_is_checked_before_the_first_frame_is_on_the_screen()
    {
        var scenes = new Scenes(3, broken: 2);
        // With the gate open and scene 2 broken, a check that ran early would be free to finish or
        // fail. AfterFrame is not called here, yet WaitAll must still find the fault.
        scenes.Gate.Set();
        using var check = new SceneCheck(scenes, ready: [0]);
        Assert.False(check.Done);
        Assert.Equal("S0", check.Load(0).Name);
        Assert.Throws<ContentException>(check.WaitAll);
    }

    [Fact]
    public void A_broken_scene_is_told_by_the_frame_check_and_stops_any_other_scene()
    {
        var scenes = new Scenes(5, broken: 4);
        using var check = new SceneCheck(scenes, ready: [0]);
        scenes.Gate.Set();
        // Scene 2 is sound; the exception it gets is the one from scene 4. The two calls below
        // show that the fault is kept and thrown again, not used up by the first caller.
        var fault = Assert.Throws<ContentException>(() => check.Load(2));
        Assert.Equal("scenes/s4.json: broken", fault.Message);
        Assert.Throws<ContentException>(check.AfterFrame);
        Assert.Throws<ContentException>(check.WaitAll);
    }

    [Fact]
    public void A_run_that_ends_before_the_check_still_ends_with_its_verdict()
    {
        var scenes = new Scenes(3, broken: 2);
        using var check = new SceneCheck(scenes, ready: [0]);
        check.AfterFrame(); // nothing found yet: the first frame goes on
        // Opens the gate from another thread, because this one is about to block in WaitAll.
        _ = Task.Delay(100).ContinueWith(_ => scenes.Gate.Set());
        Assert.Throws<ContentException>(check.WaitAll);
    }

    /// <summary>Records the order in which the check builds its scenes, and how many it builds at once.</summary>
    private sealed class Order(int count) : ISceneSource
    {
        public readonly List<int> Started = new();
        private int _building;
        public int MostAtOnce;
        public int Count => count;
        public string NameOf(int buildIndex) => "S" + buildIndex;

        public SceneBlueprint Load(int buildIndex)
        {
            // Counts this load too, so two overlapping loads would give 2 in the later one.
            int now = Interlocked.Increment(ref _building);
            lock (Started)
            {
                Started.Add(buildIndex);
                MostAtOnce = Math.Max(MostAtOnce, now);
            }
            Thread.Sleep(20); // long enough for a second worker, were there one, to start the next scene meanwhile
            Interlocked.Decrement(ref _building);
            return new SceneBlueprint(NameOf(buildIndex), []);
        }
    }

    [Fact]
    public void The_check_builds_one_scene_at_a_time_from_the_last_to_the_first_so_the_gallery_comes_before_the_pictures()
    {
        var scenes = new Order(6);
        using var check = new SceneCheck(scenes, ready: [0, 2]);
        check.WaitAll();
        // Of scenes 0 to 5, the ready ones 0 and 2 are left out and the rest run downwards: 5, 4,
        // 3, 1.
        Assert.Equal([5, 4, 3, 1], scenes.Started);
        Assert.Equal(1, scenes.MostAtOnce);
    }
}
