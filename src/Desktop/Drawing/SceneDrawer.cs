using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Draws the engine's frame: lists it (<see cref="DrawList"/>); the run of items from the back that stayed
/// the same (a picture waiting for a tap: every layer) is composed once into a render texture and copied
/// (<see cref="StillLayers"/> decides, <see cref="CompositionCache"/> keeps them), and only what comes after
/// it is drawn (<see cref="ItemRenderer"/>): a still scene costs one full-window copy, not every layer and
/// every glyph; a frame that would draw exactly what the window shows draws nothing
/// (<see cref="DrawOutcome.ScreenKept"/>). A frame that loaded a scene first prepares it whole
/// (<see cref="SceneChange"/>).
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    /// <summary>The colour around and behind everything, the letterbox bars included.</summary>
    public static readonly Color Background = new(24, 20, 28, 255);

    /// <summary>Window-size compositions kept at once: the one shown, and the openings of the last scenes.</summary>
    public const int KeptCompositions = 3;

    /// <summary>Frames the window keeps its size before the textures of later compositions are made.</summary>
    public const int MakeAheadAfterFrames = 10;

    private readonly SpriteTextures _textures;
    private readonly Fonts _fonts;
    private readonly DrawList _list;
    private readonly CompositionCache _compositions = new(KeptCompositions);
    private readonly StillLayers _layers = new();
    private readonly ChangeSteps _steps;
    private readonly List<QuadRecord> _recorded = new();
    private readonly Func<int, uint, bool> _releasedSince; // one delegate, not one a release
    private int _loadsSeen = -1, _releasedSeen;
    private int _steadySize;
    private long _framesDrawn;
    private bool _shown;
    private int _shownWidth, _shownHeight;

    public SceneDrawer(SpriteTextures textures, Fonts fonts)
    {
        (_textures, _fonts) = (textures, fonts);
        _list = new DrawList(textures, fonts);
        _steps = new ChangeSteps(this);
        _releasedSince = textures.ReleasedSince;
    }

    /// <summary>Keep the frontmost item out of the composition and draw it every frame, as if it moved
    /// (measurements of a frame built from its layers; everything behind it is still copied).</summary>
    public bool KeepTopDrawn { get; set; }

    /// <summary>Frames whose back layers were copied from the composition so far.</summary>
    public long StillFrames => _compositions.Copies;

    /// <summary>Times the composition was drawn again.</summary>
    public long Compositions => _compositions.Compositions;

    /// <summary>While set, every textured quad of the frame is written down (the bench report's last frame).</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<QuadRecord> Recorded => _recorded;

    /// <summary>Reads the input that comes while a scene change is prepared (the window's loop keeps it for the next frames).</summary>
    public Action? ReadInputMeanwhile { get; set; }

    /// <summary>The scene change the last load began (its phases and where its time went).</summary>
    public SceneChange Change { get; } = new();

    /// <summary>Draws the frame, or, when it would draw exactly what the window shows already and
    /// <paramref name="mustDraw"/> is not set, draws nothing and says so: the window goes on showing the last
    /// frame presented, and the caller need not present it again (a still screen costs nothing). A frame that
    /// loaded a scene first prepares it whole, at full speed, while the window keeps the last frame presented
    /// (<see cref="SceneChange"/>), then draws it: the new scene appears whole, in the frame that loaded it.</summary>
    public DrawOutcome Draw(Engine engine, Letterbox box, bool mustDraw = false)
    {
        _fonts.NextFrame();
        bool loaded = engine.Scenes.LoadCount != _loadsSeen;
        _loadsSeen = engine.Scenes.LoadCount;
        int uploads = _textures.Uploads;
        if (loaded)
        {
            _steps.Set(engine, box);
            Change.Begin();
            Change.Prepare(_steps);
            _steps.Set(null, default);
            ReadInputMeanwhile?.Invoke(); // before the composing, the change's last long step
        }
        if (_textures.Released != _releasedSeen)
        {
            _compositions.Revalidate(_textures.Released, _releasedSince);
            _releasedSeen = _textures.Released;
        }
        _list.Collect(engine, box);
        var items = _list.Items;
        bool made = _textures.Uploads != uploads;
        var plan = LayerPlan.DrawAll;
        bool remade = false;
        if (_compositions.Fit(box, out remade))
        {
            if (remade) _layers.Invalidate();
            plan = _layers.Plan(items, _list.Previous, made, KeepTopDrawn);
        }
        else _layers.Invalidate();
        bool sameAsShown = !loaded && !made && !remade && !plan.Compose && _shown && box.Width == _shownWidth && box.Height == _shownHeight
            && items.Length == _list.Previous.Length && DrawItem.CommonPrefix(items, _list.Previous) == items.Length;
        if (sameAsShown && !mustDraw && !KeepTopDrawn) return DrawOutcome.ScreenKept;
        if (plan.Compose)
        {
            var composed = items[..plan.Count];
            if (_compositions.Compose(composed, opening: loaded, _textures.Released, engine.Scenes.ActiveName)) _layers.Composed(composed);
            else
            {
                _layers.Invalidate();
                plan = LayerPlan.DrawAll;
            }
        }
        if (plan.Count > 0) _compositions.CopyToScreen();
        else Raylib.ClearBackground(Background);
        ItemRenderer.Render(items[plan.Count..]);
        if (Recording) QuadRecords.Frame(_recorded, items, plan.Count, _compositions.Width, _compositions.Height);
        _shown = true;
        (_shownWidth, _shownHeight) = (box.Width, box.Height);
        if (loaded) Change.Shown();
        // The rasterising threads start in the second frame, among the frames that settle after the first
        // scene (starting a thread allocates); once the window has kept its size a moment, the other
        // compositions' textures are made ahead, one a frame.
        if (_framesDrawn++ == 1) _textures.StartWorkers();
        if (remade) _steadySize = 0;
        else if (++_steadySize >= MakeAheadAfterFrames) _compositions.MakeOneAhead();
        return DrawOutcome.Drawn;
    }

    /// <summary>The scene change's steps on this drawer: the new scene listed without waiting, what it lacks
    /// rasterised on every core and uploaded whole.</summary>
    private sealed class ChangeSteps(SceneDrawer drawer) : ISceneChangeSteps
    {
        private Engine? _engine;
        private Letterbox _box;
        private int _uploaded;

        public void Set(Engine? engine, Letterbox box) => (_engine, _box) = (engine, box);

        public bool List() => drawer._list.AskAhead(_engine!, _box);

        /// <summary>Rasterises on every core while this thread uploads each sprite as it comes.</summary>
        public void Rasterise() => _uploaded = drawer._textures.RasteriseAndUpload(drawer.ReadInputMeanwhile);

        public void ReadInput() => drawer.ReadInputMeanwhile?.Invoke();

        /// <summary>What is left (nothing, once <see cref="Rasterise"/> is done), and what it uploaded.</summary>
        public int Upload()
        {
            int n = _uploaded + drawer._textures.UploadRasterised();
            _uploaded = 0;
            return n;
        }
    }

    public void Dispose() => _compositions.Dispose();
}

/// <summary>What <see cref="SceneDrawer.Draw"/> did: drew a frame (to be presented), or left the screen as it is
/// (the frame would have drawn exactly what the window shows).</summary>
internal enum DrawOutcome { Drawn, ScreenKept }
