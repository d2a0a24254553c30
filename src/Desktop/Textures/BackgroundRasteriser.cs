using System.Collections.Concurrent;
using System.Diagnostics;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Rasterises sprites on worker threads, one a core but the window's own, for a scene being prepared while
/// the window keeps showing the last frame: the child waits for it, and nothing else is drawn meanwhile,
/// so every core rasterises (the window's thread too, see <see cref="Job.Wait"/>).
/// </summary>
internal sealed class BackgroundRasteriser(SpriteDiskCache? cache = null) : IDisposable
{
    /// <summary>Worker threads rasterising at once: every core but the window thread's, a few at least, no more
    /// than a picture's layers keep busy.</summary>
    public static readonly int Threads = Math.Clamp(Environment.ProcessorCount - 1, 2, 12);

    /// <summary>One sprite at one resolution step, asked for and, once <see cref="Done"/>, its pixels or its fault.</summary>
    public sealed class Job(Sprite sprite, int step, float pixelsPerUnit, SpriteDiskCache? cache = null, SemaphoreSlim? finishedOne = null)
    {
        public Sprite Sprite { get; } = sprite;
        public int Step { get; } = step;
        internal float PixelsPerUnit { get; } = pixelsPerUnit;
        private readonly ManualResetEventSlim _finished = new();
        private SpritePixels? _pixels;
        private Exception? _fault;
        private int _taken; // 1 once a worker or the caller has begun it

        public bool Done => _finished.IsSet;

        /// <summary>Whether a worker or a caller has begun it.</summary>
        public bool Begun => Volatile.Read(ref _taken) != 0;

        /// <summary>Rasterises it here if no worker has begun yet, else waits for the worker (faults are kept for <see cref="Result"/>).</summary>
        public void Wait()
        {
            Run();
            _finished.Wait();
        }

        /// <summary>The pixels: rasterised here if no worker has begun yet, else waited for; a fault found
        /// while rasterising is thrown here.</summary>
        public SpritePixels Result()
        {
            Run();
            _finished.Wait();
            if (_fault is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_fault);
            return _pixels!;
        }

        /// <summary>Rasterises unless someone else has begun to.</summary>
        internal void Run()
        {
            if (Interlocked.Exchange(ref _taken, 1) != 0) return;
            try { _pixels = Rasterise(Sprite, PixelsPerUnit, cache); }
            catch (Exception e) { _fault = e; }
            _finished.Set();
            finishedOne?.Release();
        }
    }

    /// <summary>The sprite's pixels: from the cache of rasterised sprites when it holds them, else rasterised
    /// (and kept there).</summary>
    public static SpritePixels Rasterise(Sprite sprite, float pixelsPerUnit, SpriteDiskCache? cache)
    {
        if (cache?.Load(sprite, pixelsPerUnit) is { } kept) return kept;
        var pixels = sprite.Rasterize(pixelsPerUnit);
        cache?.Store(sprite, pixelsPerUnit, pixels);
        return pixels;
    }

    private readonly BlockingCollection<Job> _queue = new();
    private readonly SemaphoreSlim _finishedOne = new(0);

    /// <summary>Waits until some job has finished since the last wait (at most <paramref name="ms"/>): whoever
    /// uploads what is rasterised takes each as it comes.</summary>
    public void WaitForOne(int ms) => _finishedOne.Wait(ms);
    private readonly List<Thread> _threads = new();

    private readonly List<Job> _asked = new();

    /// <summary>A job for the workers, handed to them at the next <see cref="Release"/>.</summary>
    public Job Start(Sprite sprite, int step, float pixelsPerUnit)
    {
        var job = new Job(sprite, step, pixelsPerUnit, cache, _finishedOne);
        _asked.Add(job);
        return job;
    }

    /// <summary>Hands the jobs asked for to the workers, all at once at the end of a frame's collecting:
    /// waking a worker for each while the frame is still being built costs the frame.</summary>
    public void Release()
    {
        if (_asked.Count == 0) return;
        StartThreads();
        foreach (var job in _asked) _queue.Add(job);
        _asked.Clear();
    }

    /// <summary>Starts the worker threads if they are not running: a thread takes a millisecond or so to
    /// start, better spent in a quiet frame than in the one a scene is loaded in.</summary>
    public void StartThreads()
    {
        while (_threads.Count < Threads)
        {
            var t = new Thread(Work) { IsBackground = true, Name = "rasteriser" };
            t.Start();
            _threads.Add(t);
        }
    }

    private void Work()
    {
        foreach (var job in _queue.GetConsumingEnumerable()) job.Run();
    }

    /// <summary>Drops what no worker has begun and gives the jobs under way (they use the art library, disposed
    /// after this) a few milliseconds each: a sprite takes one or two. Past that the game ends without them (the
    /// threads are background ones): a window closed must not wait.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        while (_queue.TryTake(out _)) { } // what no worker has begun is not needed any more
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * JoinMs / 1000;
        foreach (var t in _threads) t.Join(TimeSpan.FromTicks(Math.Max(0, (until - Stopwatch.GetTimestamp()) * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
    }

    /// <summary>Milliseconds the jobs under way are given at the end, all of them together.</summary>
    public const int JoinMs = 40;
}
