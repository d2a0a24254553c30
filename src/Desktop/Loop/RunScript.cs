namespace Tapaleta.Desktop;

/// <summary>What a frame means for the run's own script.</summary>
internal enum ScriptStep
{
    /// <summary>The run goes on.</summary>
    GoOn,
    /// <summary>The tour's stop has had its frames: its next scene is loaded after this frame.</summary>
    NextStop,
    /// <summary>The run ends with this frame (drawn whole, with the screenshot and reports asked for).</summary>
    Last,
}

/// <summary>
/// The run's own end, from the command line: <c>--frames N</c> ends it after N frames, <c>--quit-file</c> when
/// the file appears (looked for every sixth frame), <c>--tour</c> shows each scene its frames and ends after
/// the last. A tour stays on a stop until the start-up check is done as well: any other scene waits for the
/// check when it loads, and a tour measures loads, not that wait.
/// </summary>
internal sealed class RunScript(int? frames, string? quitFile, int[]? tour, int tourFrames, Func<bool> checkDone)
{
    private int _stop;
    private long _framesAtStop;

    public static RunScript Of(CommandLine options, int[]? tour, SceneCheck? check) =>
        new(options.Frames, options.QuitFile, tour, options.TourFrames, () => check?.Done ?? true);

    /// <summary>Frame <paramref name="frame"/> (counted from 1) has been stepped: what the script does with it.</summary>
    public ScriptStep Frame(long frame)
    {
        _framesAtStop++;
        bool stopDone = tour is not null && _framesAtStop >= tourFrames && checkDone();
        if ((frames is { } n && frame >= n) || (quitFile is { } q && frame % 6 == 0 && File.Exists(q)) || (stopDone && _stop + 1 >= tour!.Length))
            return ScriptStep.Last;
        return stopDone ? ScriptStep.NextStop : ScriptStep.GoOn;
    }

    /// <summary>The tour's next scene (after a <see cref="ScriptStep.NextStop"/>), whose frames count from now.</summary>
    public int NextScene()
    {
        _framesAtStop = 0;
        return tour![++_stop];
    }
}
