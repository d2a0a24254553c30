using Tapaleta.Game.Shell;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>
/// A frame that took seconds (the machine stalled, the window was dragged, the process was stopped)
/// reaches the game as one tenth of a second: a balloon moves half a unit at most, and a timed call
/// fires at its time, not earlier because the clock jumped.
/// </summary>
public sealed class StallTests
{
    private const string Balloon = """
        { "objects": [ { "name": "Globo", "position": [0, 0], "components": [ { "type": "BalloonController" } ] } ] }
        """;

    [Theory]
    [InlineData(5f)]
    [InlineData(3600f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-2f)]
    public void A_balloon_moves_at_most_half_a_unit_in_one_long_frame(float frameTime)
    {
        using var fixture = FixtureContent.Create([("Globos", Balloon)], null, typeof(BalloonController).Assembly).Start();
        var balloon = fixture.Host.Object("Globo");
        float before = balloon.Position.Y;

        fixture.Engine.Step(frameTime, []);

        float moved = balloon.Position.Y - before;
        Assert.InRange(moved, 0f, 5.0f * TimeState.MaxFrameTime + 1e-5f);
        Assert.True(balloon.IsLive);
        Assert.Empty(fixture.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_intros_five_second_call_fires_no_earlier_than_five_seconds_of_game_time_when_every_frame_takes_five_seconds()
    {
        using var fixture = FixtureContent.Create(
            [("Intro", """{ "objects": [ { "name": "Intro", "components": [ { "type": "IntroSkip" } ] } ] }"""), ("Menu", """{ "objects": [] }""")],
            null, typeof(IntroSkip).Assembly).Start();
        var engine = fixture.Engine;
        double firstFrame = engine.Time.GameTime;  // the intro's first frame asked for the call
        double requestedAt = double.NaN;
        int frames = 0;
        while (engine.Scenes.ActiveName == "Intro" && frames < 1000)
        {
            requestedAt = engine.Time.GameTime;     // the frame before the menu arrives is the one that asked for it
            engine.Step(5f, []);
            frames++;
        }

        Assert.Equal("Menu", engine.Scenes.ActiveName);
        Assert.InRange(requestedAt - firstFrame, 5.0 - 1e-6, 5.0 + TimeState.MaxFrameTime + 1e-6);
        Assert.True(frames > 40, $"the menu came after {frames} five-second frames: the clock ran with the stall");
    }
}
