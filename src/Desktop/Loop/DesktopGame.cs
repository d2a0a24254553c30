using System.Diagnostics;
using Raylib_cs;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Desktop;

/// <summary>
/// The window's loop, its frame order written once in <see cref="Run"/>: the window's own keys, this frame's
/// touches (the mouse's and the focus's, for the engine or for an ad covering the screen), one engine frame
/// and the audio, the run's script, drawing, present or keep the screen, reports. The engine owns everything else.
/// </summary>
internal sealed class DesktopGame : IDisposable
{
    private readonly CommandLine _options;
    private readonly GameContent _content;
    private readonly EngineLog _log;
    private readonly SpriteTextures _textures;
    private readonly Fonts _fonts;
    private readonly SceneDrawer _drawer;
    private readonly MouseTouches _mouse = new();
    private readonly PendingTouches _pending = new();
    private Letterbox _box;
    private readonly RaylibAudio _audio;
    private readonly IDesktopOverlay[] _overlays;
    private readonly FrameStats? _stats; // only when a bench report is asked for: its sample lists are megabytes
    private readonly ForgivingTapRouter _taps = new();
    private readonly FocusDucking _ducking = new();
    private readonly ResizeTrim _resizeTrim = new();
    private readonly FramePace _pace;
    private readonly DesktopFocus _focus;

    private readonly StartupClock? _clock;
    private readonly StateLine? _state;

    private readonly SceneCheck? _check;

    /// <param name="check">The scene list checked in the background, when it is still being checked: scenes
    /// are loaded through it, and a fault it finds ends the run at the end of that frame.</param>
    /// <param name="fonts">Fonts made ahead, by content path (start-up's first scenes).</param>
    public DesktopGame(CommandLine options, GameContent content, EngineLog log, Func<Engine, ArtLibrary, IDesktopOverlay[]> overlays, StartupClock? clock = null, SceneCheck? check = null,
        IReadOnlyDictionary<string, Task<FontImages?>>? fonts = null)
    {
        _check = check;
        _options = options;
        // Measurements of steady frames (uncapped, or built whole every frame) present every frame.
        _pace = new FramePace(options.Uncapped ? 0 : FramesPerSecond, keepStillScreens: !options.Uncapped && !options.FullRedraw);
        _clock = clock;
        _content = content;
        _log = log;
        // Rasterised sprites are kept between runs (TAPALETA_CACHE_DIR chooses the folder).
        _textures = new SpriteTextures(SpriteDiskCache.DefaultFolder() is { } cacheFolder ? new SpriteDiskCache(cacheFolder, content.Root, log.Warning) : null);
        _fonts = new Fonts(content.Root, _textures, fonts);
        clock?.Mark("fonts");
        _drawer = new SceneDrawer(_textures, _fonts) { KeepTopDrawn = options.FullRedraw, ReadInputMeanwhile = ReadInputDuringChange };
        _audio = new RaylibAudio(log, options.Verbose);
        clock?.Mark("audio");
        if (options.Verbose) log.Info(_mouse.ReadsEvents ? "mouse: every press and release as an event" : $"mouse: read once a frame ({_mouse.WhyPerFrame})");
        Engine = new Engine(check ?? (ISceneSource)content, _audio, log) { Verbose = options.Verbose, TapRouter = _taps };
        _overlays = overlays(Engine, content.Art);
        _focus = new DesktopFocus(Engine);
        clock?.Mark("overlays");
        if (options.State) _state = new StateLine(Console.Out);
        if (options.BenchReport is not null) _stats = new FrameStats();
    }

    public Engine Engine { get; }

    /// <summary>The frame rate the window keeps unless uncapped: the window library's target, and what a frame that presents nothing waits out.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>Runs the window's loop; true when it ended because the window was closed (not by the run's own
    /// end: <c>--frames</c>, <c>--quit-file</c>, a tour, nor a window destroyed from outside).</summary>
    public bool Run(int startScene, int[]? tour = null)
    {
        Engine.StartAt(startScene); // the intro's music and ad manager first, whatever the first scene shown
        _clock?.Mark("sceneStarted");
        var script = RunScript.Of(_options, tour, _check);
        var probe = new FrameProbe(Engine, _content.Art, _textures, OverlayChanges);
        long frames = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        byte[]? screenshot = null;
        bool closed = false;
        while (!(closed = Raylib.WindowShouldClose()) && !XErrors.WindowGone)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;

            // 1. The window's own keys, and this frame's touches: the mouse's, and the focus's beside them
            // (keys, pads and one switch), for the engine or for an ad covering the screen.
            var overlay = CoveringOverlay();
            WindowKeys(adCovering: overlay is not null);
            var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            _taps.Radius = FingerRadius(box);
            _audio.Duck = _ducking.Update(Raylib.IsWindowFocused());
            _box = box;
            var touches = _mouse.Read(box, enabled: true);
            _state?.Count(touches); // what the mouse did, whoever gets it
            touches = _pending.Next(touches); // what came during a scene change goes first
            touches = _focus.Frame(touches, dt, FocusLayerOf(overlay));

            // 2. One engine frame, and the audio device fed.
            probe.Begin();
            if (overlay is not null)
            {
                overlay.Input(touches, dt);
                Engine.Step(dt, ReadOnlySpan<Touch>.Empty);
            }
            else Engine.Step(dt, touches);
            _audio.Update(Engine.SoundPlayers);
            if (frames == 0) _clock?.Mark("firstStep");
            probe.Stepped();

            // 3. What the run's script makes of this frame: its last one is drawn whole, with what is asked for.
            var step = script.Frame(++frames);
            bool lastFrame = step == ScriptStep.Last;
            _drawer.Recording = lastFrame && _options.BenchReport is not null;

            // 4. Drawing: a frame that would draw what the window shows already is not drawn nor presented (a
            // still screen costs nothing), unless something over the game must be drawn or a present is due.
            Raylib.BeginDrawing();
            bool mustDraw = lastFrame || !_pace.MayKeepScreen(now) || OverlaysNeedDrawing() || _focus.NeedsDrawing;
            bool drew = _drawer.Draw(Engine, box, mustDraw) == DrawOutcome.Drawn; // clears too
            if (drew)
            {
                LetterboxBars.Cover(box);
                foreach (var o in _overlays) o.Draw(box, _textures);
                _focus.Draw(box, now);
                if (lastFrame && _options.Screenshot is not null) screenshot = Screenshot.Capture();
            }
            probe.Drawn();
            if (frames == 1) _clock?.Mark("firstDrawn");

            // 5. Presented, or the screen kept as it is for the frame's time.
            if (drew)
            {
                Raylib.EndDrawing();
                _pace.Presented(now);
            }
            else _pace.KeepScreen(probe.Started);
            probe.Presented();

            // 6. What the frame is reported as, and the housekeeping between frames.
            if (_options.Verbose && probe.Loaded)
                _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_drawer.Change.Report(Engine.Scenes.ActiveName)}; the frame: step {probe.StepMs:0.0} ms, drawing {probe.DrawMs:0.0} ms, presenting {probe.PresentMs:0.0} ms"));
            // What is on the screen: a scene loaded is on it from the frame that loaded it.
            _state?.Drawn(frames, Engine, CoveringOverlay() is not null, _focus.Navigator);
            if (frames == 1 && _clock is not null && _stats is not null) _stats.Startup = _clock.FirstFrame();
            var sample = probe.End(frames, touches.Length, _drawer.Recording, now * 1000.0);
            _stats?.Add(sample);
            if (_resizeTrim.Due(box.Width, box.Height)) ResizeTrim.Run();
            _check?.AfterFrame();
            if (lastFrame) break;
            if (step == ScriptStep.NextStop) Engine.Scenes.Load(script.NextScene());
        }
        if (XErrors.WindowGone) _log.Info($"{XErrors.Describe()}: the game ends");
        WriteReports(screenshot);
        return closed;
    }

    /// <summary>The files asked for on the command line, each written or told in one line.</summary>
    private void WriteReports(byte[]? screenshot)
    {
        var finalBox = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var outputs = new OutputFiles();
        if (_options.Screenshot is { } shot) outputs.Write("--screenshot", shot, () => Screenshot.Save(shot, screenshot));
        if (_options.Objects is { } objects) outputs.Write("--objects", objects, () => ObjectsReport.Write(objects, Engine, finalBox));
        if (_options.BenchReport is { } report && _stats is not null)
        {
            _stats.Quads = _drawer.Recorded;
            _stats.StillFrames = _drawer.StillFrames;
            _stats.Compositions = _drawer.Compositions;
            outputs.Write("--bench-report", report, () => _stats.Write(report, _content.Art.RasterisationCount));
        }
        outputs.ThrowIfFailed();
    }

    /// <summary>Between the steps of a scene change: the window library reads its events, and what the mouse did
    /// is kept for the frames after the change.</summary>
    private void ReadInputDuringChange()
    {
        _focus.KeepKeys(); // the window library empties its queue of keys pressed when it reads its events
        Raylib.PollInputEvents();
        var touches = _mouse.Read(_box, enabled: true);
        _state?.Count(touches);
        // A reading with a press or a release in it is kept (the mouse brings every one, in order); a finger
        // only held still or moving is read again by the next frame.
        foreach (var t in touches)
            if (t.Phase is TouchPhase.Began or TouchPhase.Ended) { _pending.Add(touches); break; }
    }

    private bool OverlaysNeedDrawing()
    {
        foreach (var o in _overlays)
            if (o.NeedsDrawing) return true;
        return false;
    }

    private long OverlayChanges()
    {
        long n = 0;
        foreach (var o in _overlays) n += o.Changes;
        return n;
    }

    /// <summary>The overlay that takes the touches now, if any (a plain loop: this runs every frame).</summary>
    private IDesktopOverlay? CoveringOverlay()
    {
        foreach (var o in _overlays)
            if (o.IsCovering) return o;
        return null;
    }

    /// <summary>An ad covering the screen offers its own parts once it shows whole; before that only its veil shows.</summary>
    private static FocusLayer FocusLayerOf(IDesktopOverlay? overlay) =>
        overlay is null ? FocusLayer.Scene : overlay.ShowsWhole ? FocusLayer.Ad : FocusLayer.Nothing;

    /// <summary>About 4 mm on screen, in world units, at the window's DPI (96 DPI where it says nothing).</summary>
    private static float FingerRadius(Letterbox box)
    {
        float dpiScale = MathF.Max(1f, Raylib.GetWindowScaleDPI().X);
        float pixels = 4f / 25.4f * 96f * dpiScale;
        return pixels / box.Scale;
    }

    private void WindowKeys(bool adCovering)
    {
        // While an interstitial covers the screen the ad manager flips the music itself, before and after.
        if (Raylib.IsKeyPressed(KeyboardKey.M) && !adCovering) Engine.Services.Find<IMusicSwitch>()?.Flip();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        _audio.Dispose();
        _drawer.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}

/// <summary>Something the desktop draws over the game and that may take the touches (the ads).</summary>
internal interface IDesktopOverlay
{
    bool IsCovering { get; }
    /// <summary>Times what the overlay shows changed (a banner came or went, an ad began or ended): such a frame is an event.</summary>
    long Changes { get; }
    /// <summary>While covering: whether what it shows is all on the screen (not only a veil while its art is made).</summary>
    bool ShowsWhole { get; }
    /// <summary>Whether the next frame must be drawn for the overlay's sake (it moves, or something came or went),
    /// even if the game's own picture stayed as it was.</summary>
    bool NeedsDrawing { get; }
    void Input(ReadOnlySpan<Touch> touches, float dt);
    void Draw(Letterbox box, SpriteTextures textures);
}

/// <summary>A problem the user must be told about in one line: at start-up, or a file asked for that cannot be written.</summary>
internal sealed class StartupException(string message) : Exception(message);
