using System.Runtime.ExceptionServices;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Desktop;

/// <summary>
/// Every scene of the list but the first one, checked on a worker thread while the first one plays.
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
    private readonly CheckGarbage _garbage = new();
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

    private void CheckAll()
    {
        // One scene at a time, last first: a scene's SVG files are parsed for its build and freed after
        // it, and the gallery, at the end of the list, names the sprites of every picture. Checked before
        // the pictures, it leaves their sprites made, and each picture's file is read once in the whole
        // check. (Two at a time, a picture was built beside the gallery and its file parsed by both, with
        // both builds' documents held at once: 3 to 4 MB more at the peak, and no sooner done once the
        // check compacts its garbage.)
        var lastFirst = Enumerable.Range(0, _scenes.Count).Reverse().Where(i => !_ready.Contains(i)).ToArray();
        // The first frame's own garbage (its fonts, its textures' pixels) goes before the check adds to it.
        Compact();
        var scenes = Task.Run(() =>
        {
            foreach (var i in lastFirst)
            {
                try { _scenes.Load(i); }
                catch (Exception e)
                {
                    // The first fault found is the one told; the rest of the check stops.
                    Volatile.Write(ref _fault, e);
                    return;
                }
            }
        });
        // Meanwhile its garbage is watched, not only between scenes: the gallery's build alone is half the check.
        while (!scenes.Wait(WatchEvery))
            if (_garbage.Due(GC.GetGCMemoryInfo().TotalCommittedBytes)) Compact();
        // What the parsing left behind goes back to the system (the scenes' blueprints stay).
        if (Volatile.Read(ref _fault) is null) ResizeTrim.Run();
    }

    private static readonly TimeSpan WatchEvery = TimeSpan.FromMilliseconds(20);

    private void Compact()
    {
        ResizeTrim.Run();
        _garbage.Compacted(GC.GetGCMemoryInfo().TotalCommittedBytes);
    }

    /// <summary>Lets the check finish before the content it reads is closed.</summary>
    public void Dispose()
    {
        if (!_all.IsValueCreated) return;
        try { _all.Value.Wait(); }
        catch (AggregateException) { } // faults are kept in _fault; nothing is left running
    }
}
