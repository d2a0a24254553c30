/*
 * Checks when a RunScript lets the window loop go on, sends it to the next scene of a tour, or
 * ends the run. A run can end by a frame count, a quit file or the end of a tour. The script is
 * asked once a frame, with frames counted from 1, and NextScene is called only after a NextStop
 * answer.
 */
namespace Tapaleta.Desktop.Tests;

public class RunScriptTests
{
    /// <summary>The steps of frames 1..<paramref name="count"/>, one letter a frame (g: go on, n: next stop, l: last),
    /// the tour's scenes loaded as they come.</summary>
    private static (string Steps, string Loaded) Run(RunScript script, int count)
    {
        string steps = "", loaded = "";
        for (long frame = 1; frame <= count; frame++)
        {
            var step = script.Frame(frame);
            steps += step switch { ScriptStep.GoOn => "g", ScriptStep.NextStop => "n", _ => "l" };
            if (step == ScriptStep.Last) break;
            if (step == ScriptStep.NextStop) loaded += script.NextScene();
        }
        return (steps, loaded);
    }

    [Theory]
    [InlineData(null, "gggggggggg")]   // no script: the window's close ends the run
    [InlineData(1, "l")]
    [InlineData(4, "gggl")]
    public void Frames_end_the_run_with_the_frame_they_name(int? frames, string expected)
    {
        Assert.Equal((expected, ""), Run(new RunScript(frames, null, null, 150, () => true), 10));
    }

    [Fact]
    public void A_quit_file_ends_the_run_at_the_sixth_frame_after_it_appears()
    {
        var quit = Path.Combine(Path.GetTempPath(), $"tapaleta-quit-{Guid.NewGuid():N}");
        var script = new RunScript(null, quit, null, 150, () => true);
        try
        {
            // The file does not exist yet, so frame 6 passes without ending the run. The loop
            // below goes on with the same script at frame 9.
            Assert.Equal(("gggggggg", ""), Run(script, 8));
            File.WriteAllText(quit, "");
            // Frames 9..12 seen: 12 is a sixth frame, and the last.
            var steps = "";
            for (long frame = 9; frame <= 14; frame++)
            {
                var step = script.Frame(frame);
                steps += step == ScriptStep.Last ? "l" : "g";
                if (step == ScriptStep.Last) break;
            }
            Assert.Equal("gggl", steps);
        }
        finally
        {
            File.Delete(quit);
        }
    }

    /// <summary>
    /// With three frames a stop, frames 3 and 6 move on and frame 9 ends the run. The tour's first
    /// scene is taken as already showing, so only 4 and 7 are loaded.
    /// </summary>
    [Fact]
    public void A_tour_shows_each_scene_its_frames_and_ends_after_the_last()
    {
        Assert.Equal(("ggnggnggl", "47"), Run(new RunScript(null, null, [2, 4, 7], 3, () => true), 20));
    }

    /// <summary>
    /// Two frames a stop would move on at frame 2, but the check holds the stop through frame 4.
    /// Once it is done frame 5 moves on, and the new stop's two frames are counted from there: 6
    /// and 7.
    /// </summary>
    [Fact]
    public void A_tour_stays_on_its_stop_until_the_check_is_done()
    {
        bool done = false;
        var script = new RunScript(null, null, [2, 4], 2, () => done);
        Assert.Equal(("gggg", ""), Run(script, 4));
        done = true;
        Assert.Equal(ScriptStep.NextStop, script.Frame(5));
        Assert.Equal(4, script.NextScene());
        Assert.Equal(ScriptStep.GoOn, script.Frame(6));
        Assert.Equal(ScriptStep.Last, script.Frame(7));
    }

    /// <summary>
    /// The frame count wins over the tour: frame 3 moves to scene 4, and frame 5 ends the run one
    /// frame before that stop is over.
    /// </summary>
    [Fact]
    public void Frames_end_a_tour_early()
    {
        Assert.Equal(("ggngl", "4"), Run(new RunScript(5, null, [2, 4, 7], 3, () => true), 20));
    }
}
