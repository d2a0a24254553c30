/*
 * Checks when the pointing hand of a picture appears, taps and goes away again. Each test starts
 * the Rana scene in a GuideRun and advances its clock to just before or after
 * BrowseInvitation.DelaySeconds, so the margins in the run times matter. The hand is read as the
 * object Mano, its press state from the component on Invitacion.
 */
using Tapaleta.Game.Guide;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Guide;

/// <summary>The pointing hand of a picture's browse state.</summary>
[Collection(PictureStateCollection.Name)]
public sealed class BrowseInvitationTests
{
    private static BrowseInvitation Invitation(GuideRun run) => run.Host.Object("Invitacion").GetComponent<BrowseInvitation>()!;

    [Fact]
    public void After_two_quiet_seconds_the_hand_taps_the_picture_again_and_again_until_the_child_does()
    {
        using var run = new GuideRun("Rana");
        var hand = run.Host.Object("Mano");
        run.Run(BrowseInvitation.DelaySeconds - 0.1f);
        Assert.False(hand.ActiveSelf);
        int presses = 0;
        bool wasPressing = false;
        // Three periods of single frames, so that no press between samples is missed.
        for (int i = 0; i < 3 * BrowseInvitation.PeriodSeconds / run.Host.FrameTime; i++)
        {
            run.Host.Step();
            bool pressing = Invitation(run).Pressing;
            // Counts only the frame where a press begins; a press held for ten frames still adds
            // one.
            if (pressing && !wasPressing)
            {
                presses++;
                // The fingertip is on the picture, and a press there still reaches the picture.
                Assert.Same(run.Host.Object("Navegacion"), run.Engine.TapRouter.Route(run.Engine, hand.Position.XY));
            }
            wasPressing = pressing;
        }
        Assert.Equal(3, presses);
        Assert.Empty(hand.Components.OfType<Collider2D>());
        // The hand is left out of the maximum, and the strict comparison refuses a tie with any
        // other object.
        Assert.True(hand.EffectiveOrder > run.Engine.DrawOrder.ToArray().Where(o => o != hand).Max(o => o.EffectiveOrder));

        run.StartColouring();
        run.Run(3 * BrowseInvitation.PeriodSeconds);
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void A_press_that_misses_the_picture_starts_the_wait_again()
    {
        using var run = new GuideRun("Rana");
        var hand = run.Host.Object("Mano");
        run.Run(BrowseInvitation.DelaySeconds + 0.5f);
        Assert.True(hand.ActiveSelf);
        run.Host.Tap(new Vec2(6.7f, -4f));      // the paper beside the picture
        Assert.True(run.Host.Object("Navegacion").ActiveSelf);
        Assert.False(hand.ActiveSelf);
        // Ends 0.2 s short of a full new delay; the 0.4 s run below then passes it by about 0.2 s.
        run.Run(BrowseInvitation.DelaySeconds - 0.2f);
        Assert.False(hand.ActiveSelf);
        run.Run(0.4f);
        Assert.True(hand.ActiveSelf);
    }
}
