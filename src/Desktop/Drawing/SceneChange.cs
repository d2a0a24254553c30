using System.Diagnostics;

namespace Tapaleta.Desktop;

/// <summary>Where a scene change is: listing the new scene's draw items (asking for what is missing),
/// rasterising what is missing on every core (each sprite uploaded as soon as it is ready), uploading what is
/// left, composing and drawing the first frame, shown.</summary>
internal enum SceneChangePhase { Listing, Rasterising, Uploading, Composing, Shown }

/// <summary>What a scene change asks of the drawing: kept apart so the change's steps can be followed without a window.</summary>
internal interface ISceneChangeSteps
{
    /// <summary>Lists the new scene's draw items, asking for every texture that is not there yet
    /// (without waiting for it); true when every one was there.</summary>
    bool List();

    /// <summary>Waits until everything asked for is rasterised (on every core; what is ready meanwhile may be
    /// uploaded already, as it comes).</summary>
    void Rasterise();

    /// <summary>Uploads whatever is rasterised and not uploaded yet, whole; returns how many textures were made
    /// since the listing (those uploaded while rasterising too).</summary>
    int Upload();

    /// <summary>Reads the input that came meanwhile (kept for the frames after the change): called between the
    /// steps, so a tap made during the change is seen even when it ends before the change does.</summary>
    void ReadInput();
}

/// <summary>
/// A scene change, from the frame that loaded the scene to the frame that shows it. The window keeps the
/// last frame presented while the new scene is prepared at full speed, all of it in the frame that loaded it:
/// its sprites rasterised on every core, uploaded as fast as the driver takes them, its composition drawn
/// whole; that same frame then shows the new scene, whole. No frame is ever drawn with the change under way,
/// so no press is held back or thrown away: the input is read between the steps (<see cref="ISceneChangeSteps.ReadInput"/>)
/// and what came is handed to the frames after the change, whose scene is the new one on the screen.
/// (Spreading the preparing over frames of a millisecond's work each made a child wait most of a second.)
/// </summary>
internal sealed class SceneChange
{
    /// <summary>Listings at most: a scene whose objects ask for more once their textures are there gets another
    /// round; whatever is still missing after these is made by the drawing itself, waited for.</summary>
    public const int MaxRounds = 3;

    private readonly double[] _took = new double[(int)SceneChangePhase.Shown];
    private long _phaseStarted;

    public SceneChangePhase Phase { get; private set; } = SceneChangePhase.Shown;

    /// <summary>Whether a change is under way (between <see cref="Begin"/> and <see cref="Shown"/>).</summary>
    public bool UnderWay => Phase != SceneChangePhase.Shown;

    /// <summary>Changes begun so far.</summary>
    public int Count { get; private set; }

    /// <summary>Milliseconds the last change spent in <paramref name="phase"/> (<see cref="SceneChangePhase.Composing"/>:
    /// composing and drawing the first frame).</summary>
    public double Took(SceneChangePhase phase) => phase == SceneChangePhase.Shown ? 0 : _took[(int)phase];

    /// <summary>Listings the last change made.</summary>
    public int Rounds { get; private set; }

    /// <summary>Textures the last change uploaded.</summary>
    public int Uploaded { get; private set; }

    /// <summary>A scene was loaded: the change starts by listing it.</summary>
    public void Begin()
    {
        Array.Clear(_took);
        (Rounds, Uploaded) = (0, 0);
        Count++;
        Enter(SceneChangePhase.Listing);
    }

    /// <summary>Lists, rasterises and uploads until every texture the new scene names is there (or
    /// <see cref="MaxRounds"/> listings were made); the change is then composing: the caller draws the frame and
    /// says <see cref="Shown"/>.</summary>
    public void Prepare(ISceneChangeSteps steps)
    {
        if (Phase != SceneChangePhase.Listing) return;
        while (true)
        {
            Rounds++;
            bool complete = steps.List();
            steps.ReadInput();
            if (complete || Rounds >= MaxRounds) break;
            Enter(SceneChangePhase.Rasterising);
            steps.Rasterise();
            steps.ReadInput();
            Enter(SceneChangePhase.Uploading);
            Uploaded += steps.Upload();
            Enter(SceneChangePhase.Listing);
        }
        Enter(SceneChangePhase.Composing);
    }

    /// <summary>The frame that shows the new scene has been drawn.</summary>
    public void Shown()
    {
        if (Phase == SceneChangePhase.Shown) return;
        Enter(SceneChangePhase.Shown);
    }

    private void Enter(SceneChangePhase next)
    {
        long now = Stopwatch.GetTimestamp();
        if (Phase != SceneChangePhase.Shown) _took[(int)Phase] += Stopwatch.GetElapsedTime(_phaseStarted, now).TotalMilliseconds;
        _phaseStarted = now;
        Phase = next;
    }

    /// <summary>One line on where the last change's time went (for --verbose).</summary>
    public string Report(string scene) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"scene change to {scene}: listing {Took(SceneChangePhase.Listing):0.0} ms, rasterising {Took(SceneChangePhase.Rasterising):0.0} ms, uploading {Took(SceneChangePhase.Uploading):0.0} ms ({Uploaded} textures), composing and drawing {Took(SceneChangePhase.Composing):0.0} ms, {Rounds} listing(s)");
}
