/*
 * Measures the bytes allocated while the guide animates, in three windows: the moving hand, the
 * glow after a pick, and the idle hint. The windows depend on the exact run times between them.
 */
using Tapaleta.Game.Guide;
using Tapaleta.Game.Tests.Core;

namespace Tapaleta.Game.Tests.Guide;

/// <summary>The guide's animations run on the steady frame too: a glowing or pointing frame allocates nothing.</summary>
[Collection(PictureStateCollection.Name)]
public sealed class GuideAllocationTests
{
    [Fact]
    public void Frames_with_the_hand_moving_and_the_glows_pulsing_allocate_nothing()
    {
        using var run = new GuideRun("Rana");
        run.Run(BrowseInvitation.DelaySeconds + 0.1f);
        long hand = Allocated(run, BrowseInvitation.PeriodSeconds);
        run.StartColouring();
        run.Pick(1);
        run.Host.Step(5);
        long pick = Allocated(run, HintGlow.PulseSeconds - 0.2f);
        // About IdleSeconds less 0.2 s, plus five frames, has now passed since the pick, so the
        // next 0.8 s includes the start of the idle hint.
        run.Run(HintGlow.IdleSeconds - HintGlow.PulseSeconds);
        long idle = Allocated(run, 0.8f);
        // Asked only after the last measurement, because building this array allocates.
        Assert.True(run.GlowingRegions().Length > 0, "the idle hint should have begun during the measured frames");
        Assert.Equal((0L, 0L, 0L), (hand, pick, idle));
    }

    private static long Allocated(GuideRun run, float seconds)
    {
        // The cast drops a part frame, so only whole frames are measured.
        int frames = (int)(seconds / run.Host.FrameTime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
