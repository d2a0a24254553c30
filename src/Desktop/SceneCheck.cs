using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Desktop;

/// <summary>
/// Every scene of the list but the first one, checked on worker threads while the first one plays.
/// The check starts once the first frame is on the screen (its parsing would otherwise compete with
/// that frame for the processor and the collector). It is as safe as checking them all before the
/// window: a broken scene is reported (one line, exit 1) at the end of the frame it was found in, any
/// other scene waits until every one has passed, and the game does not end before the check has.
/// </summary>
internal sealed class SceneCheck : ISceneSource, IDisposable
{
    private readonly ISceneSource _scenes;
    private readonly IReadOnlyCollection<int> _ready;
    private readonly Lazy<Task> _all;
    private Exception? _fault;

    /// <param name="scenes">The scene list (its Load must be safe on several threads).</param>
    /// <param name="ready">The scenes already checked, needed for the first frame (the intro, and the scene shown first).</param>
    public SceneCheck(ISceneSource scenes, IReadOnlyCollection<int> ready)
    {
        _scenes = scenes;
        _ready = ready;
        _all = new Lazy<Task>(() => Task.Run(CheckAll));
    }

    public int Count => _scenes.Count;

    public string NameOf(int buildIndex) => _scenes.NameOf(buildIndex);

    /// <summary>A scene already checked at once; any other once every scene has passed.</summary>
    public SceneBlueprint Load(int buildIndex)
    {
        if (!_ready.Contains(buildIndex)) WaitAll();
        ThrowIfBroken();
        return _scenes.Load(buildIndex);
    }

    /// <summary>True once every scene has been checked (whatever the outcome).</summary>
    public bool Done => _all.IsValueCreated && _all.Value.IsCompleted;

    /// <summary>Called at the end of every frame: starts the check after the first one, and rethrows
    /// the fault found so far, if any.</summary>
    public void AfterFrame()
    {
        _ = _all.Value;
        ThrowIfBroken();
    }

    /// <summary>Waits for the whole check (starting it if need be), then rethrows its fault, if any.</summary>
    public void WaitAll()
    {
        _all.Value.Wait();
        ThrowIfBroken();
    }

    private void ThrowIfBroken()
    {
        if (Volatile.Read(ref _fault) is { } fault) ExceptionDispatchInfo.Throw(fault);
    }

    /// <summary>Two scenes at a time: the check is off the way to the first frame now, and every parse in
    /// flight at once adds to the most memory the game ever holds.</summary>
    private static readonly ParallelOptions TwoAtATime = new() { MaxDegreeOfParallelism = 2 };

    private void CheckAll()
    {
        // Last first, one scene at a time to each of the two workers: a scene's SVG files are parsed for
        // its build and freed after it, and the gallery, at the end of the list, names the sprites of
        // every picture. Checked before the pictures, it leaves their sprites made, and each picture's
        // file is read once in the whole check.
        var lastFirst = Enumerable.Range(0, _scenes.Count).Reverse().Where(i => !_ready.Contains(i)).ToArray();
        Parallel.ForEach(Partitioner.Create(lastFirst, EnumerablePartitionerOptions.NoBuffering), TwoAtATime, (i, loop) =>
        {
            if (loop.ShouldExitCurrentIteration) return;
            try { _scenes.Load(i); }
            catch (Exception e)
            {
                // The first fault found is the one told; the rest of the check stops.
                Interlocked.CompareExchange(ref _fault, e, null);
                loop.Stop();
            }
        });
        // What the parsing left behind goes back to the system (the scenes' blueprints stay).
        if (Volatile.Read(ref _fault) is null) ResizeTrim.Run();
    }

    /// <summary>Lets the check finish before the content it reads is closed.</summary>
    public void Dispose()
    {
        if (!_all.IsValueCreated) return;
        try { _all.Value.Wait(); }
        catch (AggregateException) { } // faults are kept in _fault; nothing is left running
    }
}
