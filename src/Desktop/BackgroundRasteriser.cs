using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// Rasterises sprites on a worker thread of its own, for a scene being prepared while the window keeps
/// showing the last frame. The thread runs at a lower priority where the system allows it: a software GL
/// driver fills the window on the same cores, and the frame on the screen comes first. One thread: with
/// two, the frames held on the screen were slower and the new scene was shown no sooner (a tour of every
/// scene, interleaved runs).
/// </summary>
internal sealed class BackgroundRasteriser : IDisposable
{
    /// <summary>Worker threads rasterising at once.</summary>
    public const int Threads = 1;

    /// <summary>One sprite at one resolution step, asked for and, once <see cref="Done"/>, its pixels or its fault.</summary>
    public sealed class Job(Sprite sprite, int step, float pixelsPerUnit)
    {
        public Sprite Sprite { get; } = sprite;
        public int Step { get; } = step;
        internal float PixelsPerUnit { get; } = pixelsPerUnit;
        private readonly ManualResetEventSlim _finished = new();
        private SpritePixels? _pixels;
        private Exception? _fault;
        private int _taken; // 1 once a worker or the caller has begun it

        public bool Done => _finished.IsSet;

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
            try { _pixels = Sprite.Rasterize(PixelsPerUnit); }
            catch (Exception e) { _fault = e; }
            _finished.Set();
        }
    }

    private readonly BlockingCollection<Job> _queue = new();
    private readonly List<Thread> _threads = new();

    private readonly List<Job> _asked = new();

    /// <summary>A job for the workers, handed to them at the next <see cref="Release"/>.</summary>
    public Job Start(Sprite sprite, int step, float pixelsPerUnit)
    {
        var job = new Job(sprite, step, pixelsPerUnit);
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
        LowerPriority();
        foreach (var job in _queue.GetConsumingEnumerable()) job.Run();
    }

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int priority);

    /// <summary>On Linux a nice value set with who = 0 is the calling thread's own; elsewhere nothing is changed.</summary>
    private static void LowerPriority()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetPriority(0, 0, 10); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Waits a moment for the jobs under way (they use the art library, disposed after this).</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        while (_queue.TryTake(out _)) { } // what no worker has begun is not needed any more
        foreach (var t in _threads) t.Join(TimeSpan.FromSeconds(5));
    }
}
