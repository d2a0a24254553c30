using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// GPU textures of sprites, one per sprite and resolution step. The resolution follows the window: when the
/// on-screen size moves a whole step (2^(1/4)) away, the sprite is rasterised again, so it is never blurred by
/// scaling up nor wasteful when the window is small. What is made is kept in the <see cref="TextureCache"/>
/// (the step shown and a neighbouring one); this class makes what is missing: at once when the drawing waits
/// for it (<see cref="Get"/>), or asked for without waiting (<see cref="TryGet"/>) and rasterised on worker
/// threads (<see cref="BackgroundRasteriser"/>), each uploaded whole on this thread once its pixels are there.
/// </summary>
internal sealed unsafe class SpriteTextures(SpriteDiskCache? cache = null) : IDisposable
{
    private readonly TextureCache _kept = new();
    private readonly BackgroundRasteriser _workers = new(cache);
    private readonly List<BackgroundRasteriser.Job> _rasterising = new();

    /// <summary>Textures made so far: sprites', and the fonts' atlases (<see cref="CountUpload"/>).</summary>
    public int Uploads { get; private set; }

    /// <summary>Counts a texture made elsewhere (a font atlas) as an upload.</summary>
    public void CountUpload() => Uploads++;

    /// <summary>Textures released because a sprite moved on to a third step.</summary>
    public int Released => _kept.Released;

    /// <inheritdoc cref="TextureCache.ReleasedSince"/>
    public bool ReleasedSince(int since, uint id) => _kept.ReleasedSince(since, id);

    /// <summary>The resolution step for an on-screen size: a quarter of a doubling.</summary>
    public static int StepOf(float pixelsPerUnit) => (int)MathF.Ceiling(MathF.Log2(MathF.Max(pixelsPerUnit, 1f)) * 4f);

    /// <summary>Sprites being rasterised on worker threads, or rasterised and not uploaded yet.</summary>
    public int Waiting => _rasterising.Count;

    public Texture2D Get(Sprite sprite, float pixelsPerUnit)
    {
        int step = StepOf(pixelsPerUnit);
        if (_kept.TryGet(sprite, step, out var kept)) return kept;
        // Already on a worker thread: its pixels, rather than rasterising the same again.
        int started = Started(sprite, step);
        SpritePixels pixels;
        if (started >= 0)
        {
            pixels = _rasterising[started].Result();
            _rasterising.RemoveAt(started);
        }
        else pixels = BackgroundRasteriser.Rasterise(sprite, PixelsPerUnit(step), cache);
        Complete(sprite, step, pixels, out var texture);
        return texture;
    }

    /// <summary>The texture when it is there; otherwise false, and the sprite is being rasterised on a worker thread.</summary>
    public bool TryGet(Sprite sprite, float pixelsPerUnit, out Texture2D texture)
    {
        int step = StepOf(pixelsPerUnit);
        if (_kept.TryGet(sprite, step, out texture)) return true;
        if (Started(sprite, step) < 0) _rasterising.Add(_workers.Start(sprite, step, PixelsPerUnit(step)));
        return false;
    }

    /// <summary>The texture when it is there or its pixels are (uploaded now, whole); otherwise false, and the
    /// sprite is being rasterised on a worker thread. For what is drawn outside a scene change: the pixels
    /// are waited for by no frame.</summary>
    public bool TryGetRasterised(Sprite sprite, float pixelsPerUnit, out Texture2D texture)
    {
        if (TryGet(sprite, pixelsPerUnit, out texture)) return true;
        int started = Started(sprite, StepOf(pixelsPerUnit));
        if (started >= 0 && _rasterising[started].Done)
        {
            texture = Get(sprite, pixelsPerUnit);
            return true;
        }
        StartRasterising();
        return false;
    }

    /// <summary>Sends what <see cref="TryGet"/> asked for this frame to the worker threads.</summary>
    public void StartRasterising() => _workers.Release();

    /// <summary>Gets the worker threads ready (in a quiet frame) for the next scene change.</summary>
    public void StartWorkers() => _workers.StartThreads();

    private int Started(Sprite sprite, int step)
    {
        for (int i = 0; i < _rasterising.Count; i++)
            if (ReferenceEquals(_rasterising[i].Sprite, sprite) && _rasterising[i].Step == step) return i;
        return -1;
    }

    /// <summary>Waits until every sprite asked for is rasterised, uploading each, whole, as soon as it is: the
    /// workers rasterise while this thread uploads. Once no job is left for the workers to begin, this thread
    /// takes the last ones itself. Returns how many textures were made; a fault found while rasterising is
    /// thrown here, as <see cref="Get"/> would have.</summary>
    public int RasteriseAndUpload(Action? meanwhile = null)
    {
        StartRasterising();
        int n = 0;
        while (true)
        {
            meanwhile?.Invoke(); // every few milliseconds: the input that came (see SceneChange)
            n += UploadRasterised();
            if (_rasterising.Count == 0) return n;
            // A job no worker has begun (every worker busy): this thread rasterises it rather than wait idle.
            var idle = _rasterising.Find(j => !j.Begun);
            if (idle is not null) idle.Wait();
            else _workers.WaitForOne(WaitMs);
        }
    }

    /// <summary>Longest wait for a job to finish before looking again (a job finished before the wait began is seen then).</summary>
    private const int WaitMs = 5;

    /// <summary>Uploads, whole, every texture the worker threads have rasterised; a fault found while rasterising
    /// is thrown here, as <see cref="Get"/> would have. Returns how many textures were made.</summary>
    public int UploadRasterised()
    {
        int n = 0;
        for (int next = 0; next < _rasterising.Count;)
        {
            var job = _rasterising[next];
            if (!job.Done)
            {
                next++;
                continue;
            }
            _rasterising.RemoveAt(next); // a fault is thrown once, as Get would have
            if (Complete(job.Sprite, job.Step, job.Result(), out _)) n++;
        }
        return n;
    }

    /// <summary>A sprite's pixels are there: uploaded, counted and kept, unless its texture was made meanwhile
    /// (by <see cref="Get"/>), which is kept as it is. True when a texture was made; the pixels are disposed of
    /// either way (a texture holds them once made).</summary>
    private bool Complete(Sprite sprite, int step, SpritePixels pixels, out Texture2D texture)
    {
        if (_kept.TryGet(sprite, step, out texture))
        {
            pixels.Dispose();
            return false;
        }
        var image = new Image
        {
            Data = (void*)pixels.Address, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        texture = Raylib.LoadTextureFromImage(image);
        pixels.Dispose();
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Uploads++;
        _kept.Keep(sprite, step, texture);
        return true;
    }

    private static float PixelsPerUnit(int step) => MathF.Pow(2f, step / 4f);

    public void Dispose()
    {
        // Worker threads still rasterising use the art library, which is disposed after this.
        _workers.Dispose();
        _rasterising.Clear(); // pixels rasterised and not taken are freed when collected
        _kept.Dispose();
    }
}
