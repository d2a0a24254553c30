using Tapaleta.Platform;
using Tapaleta.Platform.Ads;
using Tapaleta.Platform.Content;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>
/// A child who never tires, headless, over the real content: random presses, holds, drags and
/// releases anywhere and on live colliders, scene jumps (some refused on purpose), pictures and
/// the door coloured the right way now and then, and every ad outcome. While an interstitial
/// covers the screen the presses go to the ad, as they do in the window. One seeded random
/// source decides everything the monkey does.
/// </summary>
internal sealed class Monkey
{
    private const float WorldHalfWidth = 9.5f, WorldHalfHeight = 5.5f; // a little past the visible 8.89 x 5
    private static readonly TimeSpan CallbackPatience = TimeSpan.FromSeconds(10);

    private readonly Random _rng;
    private AdMode _mode = AdMode.Fill;
    private InterstitialAd? _leftOpen;

    public Monkey(GameContent content, int seed)
    {
        _rng = new Random(seed);
        var log = new EngineLog();
        log.AddSink(Log);
        Engine = new Engine(content, Audio, log) { Verbose = true };
        Sdk = new AdSdk(Engine, _mode.Options());
        Engine.Services.Set(Sdk);
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public AdSdk Sdk { get; }
    public RecordingAudioOutput Audio { get; } = new();
    public TallyLogSink Log { get; } = new();
    public MonkeyFigures Figures { get; } = new();

    public void Start()
    {
        Engine.Start(0);
        Host.Step();
    }

    /// <summary>Every scene once with every collider's hit mask made, and one colouring of each colourable scene.</summary>
    public async Task WarmUp()
    {
        for (int i = 0; i < Engine.Scenes.Count; i++)
        {
            Engine.Scenes.Load(i);
            Host.Step(2);
            foreach (var o in Engine.ColliderOrder.ToArray())
            {
                try { HeadlessHost.PointOn(o); }
                catch (InvalidOperationException) { } // a shape with no opaque point: nothing to press there
            }
            await ColourTheScene();
            await Settle();
        }
    }

    /// <summary>One random thing a child might do.</summary>
    public async Task Act()
    {
        Figures.Actions++;
        double r = _rng.NextDouble();
        if (r < 0.28) Press(RandomPoint());
        else if (r < 0.36) Hold(RandomPoint(), _rng.Next(10, 150));
        else if (r < 0.41) Drag();
        else if (r < 0.44) TwoFingers();
        else if (r < 0.64) PressOnACollider();
        else if (r < 0.72) Host.Step(_rng.Next(1, 400));
        else if (r < 0.84) Jump();
        else if (r < 0.96) await ColourTheScene();
        else SwitchAdMode();
        await LookAtTheAd();
    }

    /// <summary>Ends whatever is under way (an ad, a callback, a load) and stands in the menu: the place where the run is measured.</summary>
    public async Task Settle()
    {
        if (Sdk.Overlay.IsShowing) Sdk.Overlay.Press(AdOverlay.CloseButtonCentre);
        await Idle();
        Host.Step(2); // the closed ad's reload is queued for the main thread, then takes effect
        Engine.Scenes.Load("Menu");
        Host.Step(3);
        await Idle();
        Host.Step();
        Audio.Events.Clear();
    }

    private Vec2 RandomPoint() => new(
        (float)(_rng.NextDouble() * 2 - 1) * WorldHalfWidth,
        (float)(_rng.NextDouble() * 2 - 1) * WorldHalfHeight);

    private Task Idle() => Sdk.WhenIdle().WaitAsync(CallbackPatience);

    private void Press(Vec2 point) => Hold(point, 0);

    /// <summary>A press held for some frames; on the ad while one covers the screen, as in the window.</summary>
    private void Hold(Vec2 point, int frames)
    {
        Figures.Presses++;
        if (frames > 0) Figures.Holds++;
        if (Sdk.Overlay.IsShowing)
        {
            Figures.OverlayPresses++;
            Sdk.Overlay.Press(point);
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                Sdk.Overlay.Hold(Host.FrameTime);
            }
            Sdk.Overlay.Release();
            Host.Step();
            return;
        }
        Host.Down(point);
        Host.Step();
        Host.Step(frames);
        Host.Up();
        Host.Step();
    }

    private void Drag()
    {
        Figures.Presses++;
        Figures.Drags++;
        if (Sdk.Overlay.IsShowing) { Hold(RandomPoint(), _rng.Next(5, 60)); return; }
        var from = RandomPoint();
        var to = RandomPoint();
        int frames = _rng.Next(3, 60);
        Host.Down(from);
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            float t = (float)i / frames;
            Host.Move(new Vec2(from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t));
            Host.Step();
        }
        Host.Up();
        Host.Step();
    }

    /// <summary>Two fingers down in the same frame (the first may land on a swatch, the second on a region), then lifted or cancelled.</summary>
    private void TwoFingers()
    {
        Figures.Presses += 2;
        Figures.TwoFingerPresses++;
        if (Sdk.Overlay.IsShowing) { Press(RandomPoint()); return; }
        var colliders = Engine.ColliderOrder.ToArray();
        Vec2 Somewhere() => colliders.Length > 0 && _rng.NextDouble() < 0.7 && Colouring.TapPoint(Engine, colliders[_rng.Next(colliders.Length)]) is { } p ? p : RandomPoint();
        var a = Somewhere();
        var b = Somewhere();
        Engine.Step(Host.FrameTime, [new Touch(0, TouchPhase.Began, a, a), new Touch(1, TouchPhase.Began, b, b)]);
        int held = _rng.Next(0, 30);
        for (int i = 0; i < held; i++) Engine.Step(Host.FrameTime, [new Touch(0, TouchPhase.Stationary, a, a), new Touch(1, TouchPhase.Moved, b, b)]);
        var end = _rng.NextDouble() < 0.2 ? TouchPhase.Canceled : TouchPhase.Ended;
        Engine.Step(Host.FrameTime, [new Touch(0, end, a, a), new Touch(1, end, b, b)]);
        Host.Step();
    }

    private void PressOnACollider()
    {
        var colliders = Engine.ColliderOrder.ToArray();
        if (colliders.Length == 0) { Press(RandomPoint()); return; }
        var o = colliders[_rng.Next(colliders.Length)];
        Vec2 point;
        try { point = HeadlessHost.PointOn(o); }
        catch (InvalidOperationException) { point = RandomPoint(); }
        Figures.ColliderPresses++;
        if (_rng.NextDouble() < 0.2) Hold(point, _rng.Next(5, 90)); else Press(point);
    }

    private void Jump()
    {
        Figures.SceneJumps++;
        var scenes = Engine.Scenes;
        double r = _rng.NextDouble();
        if (r < 0.75) scenes.Load(_rng.Next(scenes.Count));
        else if (r < 0.9) scenes.Load(scenes.NameOf(_rng.Next(scenes.Count)));
        else
        {
            // Refused with one warning each, and the game stays where it is.
            Figures.RefusedJumps++;
            if (_rng.NextDouble() < 0.5) scenes.Load(_rng.NextDouble() < 0.5 ? -1 : scenes.Count + _rng.Next(3));
            else scenes.Load("NoSuchScene");
        }
        // Now and then a second load in the same frame: the last one asked for wins.
        if (_rng.NextDouble() < 0.1) { Figures.SceneJumps++; scenes.Load(_rng.Next(scenes.Count)); }
        Host.Step();
    }

    private void SwitchAdMode()
    {
        _mode = (AdMode)_rng.Next(Enum.GetValues<AdMode>().Length);
        Sdk.Options = _mode.Options();
    }

    /// <summary>Colours the scene on screen the right way (sometimes with a wrong colour first), then plays the road after it.</summary>
    private async Task ColourTheScene()
    {
        var targets = Colouring.Targets(Engine);
        if (targets.Count == 0) { PressOnACollider(); return; }
        SwitchAdMode();
        Figures.ColouringRuns++;
        Figures.ColouringRunsByAdMode[_mode] = Figures.ColouringRunsByAdMode.GetValueOrDefault(_mode) + 1;
        int requestsBefore = Log.Count(LogLevel.Info, "Requesting Interstitial Ad.");

        if (Engine.Find("Navegacion") is { ActiveInHierarchy: true } browse) TapOn(browse);
        bool mistakes = _rng.NextDouble() < 0.3;
        foreach (var target in targets.OrderBy(_ => _rng.Next()))
        {
            if (!target.Part.IsLive) return; // something took the child elsewhere
            if (mistakes && _rng.NextDouble() < 0.25)
            {
                TapOn(Engine.Find("Paleta/" + Tapaleta.Game.Core.SwatchTable.SwatchNames[_rng.Next(Tapaleta.Game.Core.SwatchTable.SlotCount)]));
                TapOn(target.Part);
            }
            TapOn(Engine.Find("Paleta/" + target.Swatch));
            TapOn(target.Part);
        }

        bool pictureDone = Log.Count(LogLevel.Info, "Requesting Interstitial Ad.") > requestsBefore;
        bool doorDone = Engine.FindAll("Victoria").Any(v => v.ActiveInHierarchy);
        if (pictureDone || doorDone) Figures.Completions++;
        if (!pictureDone || _rng.NextDouble() < 0.15) return;

        // The options button appears five seconds after the cheer.
        Host.RunFor(5.1f);
        if (_mode != AdMode.Slow) await Idle(); // the load has answered before the child taps
        if (Engine.Find("OpcionesBtn") is not { ActiveInHierarchy: true } options) return;
        Figures.OptionsTaps++;
        TapOn(options);
        await Idle();
        Host.Step();
        if (Sdk.Overlay.IsShowing) Figures.AdsShown++;
    }

    /// <summary>While an interstitial covers the screen the child closes it now and then, after a parent's hold sometimes.</summary>
    private async Task LookAtTheAd()
    {
        if (!Sdk.Overlay.IsShowing) return;
        double chance = _mode == AdMode.NeverClosed ? 0.0 : 0.6;
        if (_rng.NextDouble() >= chance)
        {
            if (_mode == AdMode.NeverClosed && Sdk.Showing != _leftOpen)
            {
                Figures.AdsLeftOpen++;
                _leftOpen = Sdk.Showing;
            }
            return;
        }
        if (_rng.NextDouble() < 0.3)
        {
            // A grown-up holds on the ad: the game is told the ad was followed, and nothing leaves the game.
            Figures.ParentalHolds++;
            Hold(new Vec2(0f, -1f), (int)MathF.Ceiling(AdOverlay.ParentalHoldSeconds / Host.FrameTime) + 2);
            await Idle();
            Host.Step();
        }
        if (!Sdk.Overlay.IsShowing) return;
        Figures.AdsClosedByChild++;
        Sdk.Overlay.Press(AdOverlay.CloseButtonCentre);
        await Idle();
        Host.Step(2);
    }

    private void TapOn(GameObject? target)
    {
        if (target is null || Colouring.TapPoint(Engine, target) is not { } point) return;
        Press(point);
    }
}
