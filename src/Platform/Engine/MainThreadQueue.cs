using System.Collections.Concurrent;

namespace Tapaleta.Platform;

/// <summary>Steps queued from any thread run on the main thread at the next frame, in the order queued.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action step) => _queue.Enqueue(step);

    public int Pending => _queue.Count;

    /// <summary>Steps run so far. A step may be queued from another thread between a look at
    /// <see cref="Pending"/> and the frame that runs it: whoever tells frames that ran queued steps from
    /// the others (the frame statistics) compares this instead.</summary>
    public long Ran { get; private set; }

    /// <summary>Runs what was queued before this call; steps queued meanwhile wait for the next frame.</summary>
    internal void Drain(Action<Action> run)
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var step); i++)
        {
            Ran++;
            run(step);
        }
    }
}
