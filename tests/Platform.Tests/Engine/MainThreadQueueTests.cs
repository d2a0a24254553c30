/*
 * Steps posted to the engine's main-thread queue are followed over three frames, checking their
 * order and the running total in Ran.
 */
using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Frames;

public class MainThreadQueueTests
{
    [Fact]
    public void Queued_steps_run_at_the_next_frame_in_order_and_are_counted_by_the_frame_that_ran_them()
    {
        using var f = Scenes.Make(("S", """{ "objects": [ { "name": "A" } ] }""")).Start();
        var queue = f.Engine.MainThread;
        var ran = new List<string>();
        queue.Post(() => ran.Add("first"));
        queue.Post(() =>
        {
            ran.Add("second");
            // Posted while the queue is being run, so it must not join the current batch;
            // otherwise a step that reposts itself could hold up the frame forever.
            queue.Post(() => ran.Add("queued by a step")); // waits for the frame after
        });
        // Posting alone runs nothing.
        Assert.Equal(0, queue.Ran);

        f.Host.Step(1);
        Assert.Equal(["first", "second"], ran);
        Assert.Equal(2, queue.Ran);

        f.Host.Step(1);
        Assert.Equal(["first", "second", "queued by a step"], ran);
        Assert.Equal(3, queue.Ran);

        f.Host.Step(1);
        Assert.Equal(3, queue.Ran); // a frame with nothing queued runs nothing
    }
}
