/*
 * Runs small balloon scenes and checks how balloons rise, vanish and pop. Open builds a one-scene
 * fixture, sets its frame time and starts it; the tests then step frames or feed touches and look
 * at height and liveness. The expected numbers rest on a rise of 5 units per second, a ceiling at
 * height 8, and a first frame that has already run when Open returns.
 */
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Shell;

public sealed class BalloonTests
{
    /// <summary>
    /// The frame time must be set before Start, because Start already runs one frame and the
    /// balloons rise in it.
    /// </summary>
    private static FixtureContent Open(float frameTime, params (string Name, float Y, bool Active)[] balloons)
    {
        var fixture = ShellScenes.Create(("Globos", ShellScenes.Balloons(balloons)));
        fixture.Host.FrameTime = frameTime;
        return fixture.Start();
    }

    private static bool Present(FixtureContent f, string name) => f.Engine.FindAll(name).Count == 1;

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.05f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(0.025f)]
    [InlineData(1f / 144f)]
    public void A_balloon_from_height_zero_vanishes_in_the_first_frame_it_reaches_eight_after_one_point_six_seconds(float frameTime)
    {
        using var fixture = Open(frameTime, ("Globo", 0f, true));
        var balloon = fixture.Host.Object("Globo");
        // Counts the frame run by Start. At 0.1 s a balloon gains 0.5 a frame, so it reaches 8 in
        // frame 16, after 1.6 s.
        int frames = 1;

        while (balloon.IsLive)
        {
            Assert.True(balloon.Position.Y < 8f, $"still there at height {balloon.Position.Y}");
            Assert.Equal(5f * frameTime * frames, balloon.Position.Y, 1e-4f);
            Assert.Equal(-6f, balloon.Position.X);
            fixture.Host.Step();
            frames++;
        }

        float elapsed = frames * frameTime;
        // The upper bound leaves room for one frame of overshoot: at 1/144 s, 230 frames give
        // about 7.99, so the balloon goes in frame 231, at about 1.604 s.
        Assert.InRange(elapsed, 1.6f - 1e-4f, 1.6f + frameTime + 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void Balloons_rise_by_frame_time_alone_and_one_began_touch_anywhere_pops_them_all(float frameTime)
    {
        using var fixture = Open(frameTime, ("Rojo", -4f, true), ("Verde", -2f, true), ("Azul", 1f, true));
        var balloons = new[] { "Rojo", "Verde", "Azul" }.Select(fixture.Host.Object).ToArray();
        var start = new[] { -4f, -2f, 1f };

        fixture.Host.Step(10);

        // Eleven frames have run, the one in Start and ten steps. At 0.1 s that is a rise of 5.5,
        // which leaves the highest balloon at 6.5, still under the ceiling.
        for (int i = 0; i < balloons.Length; i++)
            Assert.Equal(start[i] + 11 * 5f * frameTime, balloons[i].Position.Y, 1e-4f);
        if (frameTime == 0f) Assert.Equal(start, balloons.Select(b => b.Position.Y));

        // The point is far from the balloons, so a pop here cannot depend on hitting one.
        fixture.Host.Down(new Vec2(60f, -45f));
        fixture.Host.Step();

        Assert.All(balloons, b => Assert.False(b.IsLive));
    }

    /// <summary>
    /// The rise comes before the height check: 7.5 plus 0.5 at 0.1 s makes 8 and vanishes, while
    /// 7.5 plus 0.25 at 0.05 s stays.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, false)]
    [InlineData(8f, 1f / 60f, false)]
    [InlineData(25f, 1f / 60f, false)]
    [InlineData(7.5f, 0.1f, false)]
    [InlineData(7.5f, 0.05f, true)]
    [InlineData(7.9f, 0f, true)]
    public void A_balloon_at_eight_or_above_after_its_first_rise_vanishes_in_its_first_frame(float height, float frameTime, bool remains)
    {
        using var fixture = Open(frameTime, ("Globo", height, true));

        Assert.Equal(remains, Present(fixture, "Globo"));
    }

    [Fact]
    public void A_held_touch_pops_only_in_the_frame_it_began()
    {
        using var fixture = Open(1f / 60f, ("Primero", 0f, true), ("Tardio", 0f, false));
        var late = fixture.Host.Object("Tardio");

        fixture.Host.Down(new Vec2(0f, 0f));
        fixture.Host.Step();
        Assert.False(Present(fixture, "Primero"));

        // Activated while the finger is still down. The six frames that follow lift it by only
        // 0.5, so the ceiling plays no part.
        late.SetActive(true);
        fixture.Host.Step(5);
        fixture.Host.Up();
        fixture.Host.Step();
        Assert.True(late.IsLive);

        fixture.Host.Down(new Vec2(0f, 0f));
        fixture.Host.Step();
        Assert.False(late.IsLive);
    }

    [Fact]
    public void Only_the_first_touch_in_the_list_counts_so_a_second_finger_pops_nothing()
    {
        using var fixture = Open(1f / 60f, ("Primero", 0f, true), ("Tardio", 0f, false));
        var late = fixture.Host.Object("Tardio");
        var here = new Vec2(1f, 1f);
        var there = new Vec2(-3f, 2f);

        fixture.Engine.Step(1f / 60f, [new Touch(0, TouchPhase.Began, here, here)]);
        Assert.False(Present(fixture, "Primero"));
        late.SetActive(true);

        // The new finger is second in the list, behind a stationary one, so its Began phase is
        // ignored.
        fixture.Engine.Step(1f / 60f, [new Touch(0, TouchPhase.Stationary, here, here), new Touch(1, TouchPhase.Began, there, there)]);
        Assert.True(late.IsLive);

        // Once the first finger has gone, a finger that begins first in the list pops.
        fixture.Engine.Step(1f / 60f, [new Touch(2, TouchPhase.Began, there, there), new Touch(1, TouchPhase.Stationary, there, there)]);
        Assert.False(late.IsLive);
    }

    [Fact]
    public void A_scene_cannot_set_a_balloons_speed()
    {
        using var fixture = ShellScenes.Create(("Globos", """{ "objects": [ { "name": "Globo", "components": [ { "type": "BalloonController", "speed": 1 } ] } ] }"""));

        var error = Assert.Throws<ContentException>(() => fixture.Start());

        Assert.StartsWith("content/scenes/Globos.json", error.Message);
    }
}
