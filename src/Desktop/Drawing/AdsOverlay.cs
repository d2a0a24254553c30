using System.Numerics;
using Raylib_cs;
using Tapaleta.Platform;
using Tapaleta.Platform.Ads;

namespace Tapaleta.Desktop;

/// <summary>
/// Draws the ad stand-in: loaded banners at the bottom centre (320x50 points, scaled for the
/// screen's DPI) and, while an interstitial shows, our house ad over everything with its big close
/// button. While it shows, touches go to the ad, not to the game.
/// </summary>
internal sealed class AdsOverlay(AdSdk sdk, ArtLibrary art, EngineLog log) : IDesktopOverlay
{
    private const string BannerArt = "art/ui.svg#banner?center";
    private const string FrameArt = "art/ui.svg#adFrame?center";
    private const string CloseArt = "art/ui.svg#btnClose?center";
    private readonly Dictionary<string, Sprite?> _sprites = new();
    private readonly List<BannerView> _banners = new(4); // room made ahead: a frame that shows a banner allocates nothing
    private bool _down;

    public bool IsCovering => sdk.Showing is not null;

    public long Changes { get; private set; }
    public bool ShowsWhole { get; private set; }
    private int _bannersDrawn;
    private bool _covered, _bannerMissing;

    /// <summary>An ad covering the screen is drawn every frame; banners only when one came or went, or one
    /// drawn lately still lacked its art.</summary>
    public bool NeedsDrawing
    {
        get
        {
            if (IsCovering || _covered || _bannerMissing) return true;
            sdk.CopyBannersTo(_banners);
            int loaded = 0;
            foreach (var banner in _banners) if (banner.IsLoaded) loaded++;
            return loaded != _bannersDrawn;
        }
    }

    /// <summary>This frame's touches, in the order they happened: a release and a press in one frame are both answered.</summary>
    public void Input(ReadOnlySpan<Touch> touches, float dt)
    {
        if (touches.Length == 0)
        {
            if (_down) sdk.Overlay.Release();
            _down = false;
            return;
        }
        foreach (var t in touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began: sdk.Overlay.Press(t.Position); _down = true; break;
                case TouchPhase.Ended or TouchPhase.Canceled: sdk.Overlay.Release(); _down = false; break;
                default: if (_down) sdk.Overlay.Hold(dt); break;
            }
        }
    }

    public void Draw(Letterbox box, SpriteTextures textures)
    {
        var dpi = Raylib.GetWindowScaleDPI();
        sdk.CopyBannersTo(_banners);
        int drawn = 0;
        foreach (var banner in _banners) if (banner.IsLoaded) drawn++;
        // A banner loads on a worker thread: the frame that first draws it (and asks for its art) is an event.
        if (drawn != _bannersDrawn || IsCovering != _covered) Changes++;
        (_bannersDrawn, _covered) = (drawn, IsCovering);
        _bannerMissing = false;
        foreach (var banner in _banners)
        {
            if (!banner.IsLoaded) continue;
            float w = banner.Size.Width * dpi.X, h = banner.Size.Height * dpi.Y;
            var rect = new Rectangle(box.Width / 2f - w / 2f, box.Height - h, w, h);
            if (!DrawSprite(BannerArt, rect, textures)) _bannerMissing = true;
        }
        ShowsWhole = false;
        if (sdk.Showing is null) return;
        Raylib.DrawRectangle(0, 0, box.Width, box.Height, new Color(20, 16, 30, 235));
        var topLeft = box.ToScreen(new Vec2(-Letterbox.WorldWidth / 2f, Letterbox.WorldHeight / 2f));
        var full = new Rectangle(topLeft.X, topLeft.Y, Letterbox.WorldWidth * box.Scale, Letterbox.WorldHeight * box.Scale);
        var c = box.ToScreen(AdOverlay.CloseButtonCentre);
        float r = AdOverlay.CloseButtonRadius * box.Scale;
        var close = new Rectangle(c.X - r, c.Y - r, 2 * r, 2 * r);
        // The house ad appears whole: until its art is made and rasterised (a few frames at the first ad) only the
        // veil shows, not the plain shapes that stand in for art that cannot be drawn.
        if (!Prepared(FrameArt, full, textures) | !Prepared(CloseArt, close, textures)) return;
        ShowsWhole = true;
        if (!DrawSprite(FrameArt, full, textures))
            Raylib.DrawRectangleRounded(Inset(full, 0.1f), 0.2f, 8, new Color(255, 236, 170, 255));
        if (!DrawSprite(CloseArt, close, textures))
        {
            Raylib.DrawCircleV(c, r, new Color(190, 30, 40, 255));
            Raylib.DrawLineEx(c + new Vector2(-r / 2, -r / 2), c + new Vector2(r / 2, r / 2), r / 5, Color.White);
            Raylib.DrawLineEx(c + new Vector2(-r / 2, r / 2), c + new Vector2(r / 2, -r / 2), r / 5, Color.White);
        }
        if (sdk.Overlay.HeldSeconds > 0f)
        {
            // A grown-up holding on the ad sees the parental gate fill up.
            float f = sdk.Overlay.HeldSeconds / AdOverlay.ParentalHoldSeconds;
            var centre = box.ToScreen(new Vec2(0, -3.8f));
            Raylib.DrawRing(centre, 0.35f * box.Scale, 0.5f * box.Scale, -90f, -90f + 360f * f, 48, new Color(255, 255, 255, 220));
        }
    }

    private static Rectangle Inset(Rectangle r, float f) => new(r.X + r.Width * f, r.Y + r.Height * f, r.Width * (1 - 2 * f), r.Height * (1 - 2 * f));

    /// <summary>All three at the first ad, from one reading of their file (the art library keeps no parsed files),
    /// on the thread pool: reading the file takes milliseconds, which no frame waits for. What cannot be made
    /// is told on the window's thread (<see cref="SpritesMade"/>).</summary>
    private List<string> MakeSprites()
    {
        var faults = new List<string>();
        using var documents = art.OpenDocuments();
        foreach (var reference in new[] { BannerArt, FrameArt, CloseArt })
        {
            try { _sprites[reference] = art.Get(reference, documents); }
            catch (ContentException e) { faults.Add($"ads: {e.Message}"); _sprites[reference] = null; }
        }
        return faults;
    }

    private Task<List<string>>? _making;
    private bool _told;

    /// <summary>True once the sprites are made (or known not to be), the first time with their faults told.</summary>
    private bool SpritesMade()
    {
        _making ??= Task.Run(MakeSprites);
        if (!_making.IsCompleted) return false;
        if (!_told)
        {
            _told = true;
            if (_making.IsFaulted) log.Warning($"ads: cannot draw the ad art: {_making.Exception!.GetBaseException().Message}");
            else foreach (var fault in _making.Result) log.Warning(fault);
        }
        return true;
    }

    /// <summary>The sprite for <paramref name="dest"/> and its texture: true when it can be drawn, false when it cannot
    /// be (its stand-in is drawn), null while it is still being made or rasterised.</summary>
    private bool? TextureFor(string reference, Rectangle dest, SpriteTextures textures, out Sprite? sprite, out Texture2D texture)
    {
        texture = default;
        sprite = null;
        if (!SpritesMade()) return null;
        if (_sprites.GetValueOrDefault(reference) is not { } made) return false;
        sprite = made;
        return textures.TryGetRasterised(made, dest.Height / made.LocalBounds.Height, out texture) ? true : null;
    }

    private bool Prepared(string reference, Rectangle dest, SpriteTextures textures) => TextureFor(reference, dest, textures, out _, out _) is not null;

    /// <summary>Draws the sprite fitted into <paramref name="dest"/>; false while it is not there yet (being made,
    /// or rasterised on a worker thread) or cannot be: the caller draws a plain stand-in, or nothing.</summary>
    private bool DrawSprite(string reference, Rectangle dest, SpriteTextures textures)
    {
        if (TextureFor(reference, dest, textures, out var sprite, out var texture) != true) return false;
        // The sprite's own bounds may be wider or taller than the place: fit it, centred.
        var bounds = sprite!.LocalBounds;
        float s = MathF.Min(dest.Width / bounds.Width, dest.Height / bounds.Height);
        float w = bounds.Width * s, h = bounds.Height * s;
        var fitted = new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y + (dest.Height - h) / 2, w, h);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), fitted, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        return true;
    }
}
