using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// GPU textures of sprites, uploaded once per sprite and resolution step. The resolution follows the
/// window: when the on-screen size moves a whole step (2^(1/4)) away, the sprite is rasterised again,
/// so it is never blurred by scaling up nor wasteful when the window is small. Each sprite keeps the
/// step shown and a neighbouring one (<see cref="ResolutionSteps{T}"/>); the pixels are dropped once uploaded.
/// A scene being prepared asks for all it needs without waiting (<see cref="TryGet"/>): the sprites are
/// rasterised on worker threads, on every core, and uploaded whole on this thread (<see cref="UploadRasterised"/>).
/// </summary>
internal sealed unsafe class SpriteTextures(SpriteDiskCache? cache = null) : IDisposable
{
    private readonly Dictionary<Sprite, ResolutionSteps<Texture2D>> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Textures made so far: sprites', and the fonts' atlases (<see cref="CountUpload"/>).</summary>
    public int Uploads { get; private set; }

    /// <summary>Counts a texture made elsewhere (a font atlas) as an upload.</summary>
    public void CountUpload() => Uploads++;

    /// <summary>Textures released because a sprite moved on to a third step.</summary>
    public int Released { get; private set; }

    private readonly List<uint> _releasedIds = new();

    /// <summary>Whether the texture numbered <paramref name="id"/> was released after the first <paramref name="since"/>
    /// releases: a draw item naming it may now name a new texture that got its number.</summary>
    public bool ReleasedSince(int since, uint id)
    {
        for (int i = Math.Max(0, since); i < _releasedIds.Count; i++)
            if (_releasedIds[i] == id) return true;
        return false;
    }

    /// <summary>The resolution step for an on-screen size: a quarter of a doubling.</summary>
    public static int StepOf(float pixelsPerUnit) => (int)MathF.Ceiling(MathF.Log2(MathF.Max(pixelsPerUnit, 1f)) * 4f);

    private readonly BackgroundRasteriser _workers = new(cache);
    private readonly List<BackgroundRasteriser.Job> _rasterising = new();

    /// <summary>Sprites being rasterised on worker threads, or rasterised and not uploaded yet.</summary>
    public int Waiting => _rasterising.Count;

    public Texture2D Get(Sprite sprite, float pixelsPerUnit)
    {
        int step = StepOf(pixelsPerUnit);
        ref var steps = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textures, sprite, out _);
        if (steps.TryGet(step, out var kept)) return kept;
        // Already on a worker thread: its pixels, rather than rasterising the same again.
        int started = Started(sprite, step);
        SpritePixels pixels;
        if (started >= 0)
        {
            pixels = _rasterising[started].Result();
            _rasterising.RemoveAt(started);
        }
        else pixels = BackgroundRasteriser.Rasterise(sprite, PixelsPerUnit(step), cache);
        return Keep(sprite, step, Upload(pixels));
    }

    /// <summary>The texture when it is there; otherwise false, and the sprite is being rasterised on a worker thread.</summary>
    public bool TryGet(Sprite sprite, float pixelsPerUnit, out Texture2D texture)
    {
        int step = StepOf(pixelsPerUnit);
        if (_textures.TryGetValue(sprite, out var steps) && steps.TryGet(step, out texture))
        {
            _textures[sprite] = steps; // TryGet may have made the other kept step the one shown
            return true;
        }
        texture = default;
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
            var pixels = job.Result();
            ref var steps = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textures, job.Sprite, out _);
            if (steps.TryGet(job.Step, out _))
            {
                pixels.Dispose(); // made meanwhile by Get
                continue;
            }
            Keep(job.Sprite, job.Step, Upload(pixels));
            n++;
        }
        return n;
    }

    private static float PixelsPerUnit(int step) => MathF.Pow(2f, step / 4f);

    private Texture2D Keep(Sprite sprite, int step, Texture2D texture)
    {
        ref var steps = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textures, sprite, out _);
        Span<Texture2D> dropped = stackalloc Texture2D[2];
        int n = steps.Put(step, texture, dropped);
        for (int i = 0; i < n; i++) Raylib.UnloadTexture(dropped[i]);
        for (int i = 0; i < n; i++) _releasedIds.Add(dropped[i].Id);
        Released += n;
        return texture;
    }

    /// <summary>Makes the texture and disposes of the pixels, which are not needed once it holds them.</summary>
    private Texture2D Upload(SpritePixels pixels)
    {
        var image = new Image
        {
            Data = (void*)pixels.Address, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        pixels.Dispose();
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Uploads++;
        return texture;
    }

    public void Dispose()
    {
        // Worker threads still rasterising use the art library, which is disposed after this.
        _workers.Dispose();
        _rasterising.Clear(); // pixels rasterised and not taken are freed when collected
        foreach (var steps in _textures.Values)
            for (int i = 0; i < steps.Count; i++) Raylib.UnloadTexture(steps[i]);
        _textures.Clear();
    }
}
