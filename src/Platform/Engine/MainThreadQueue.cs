using System.Collections.Concurrent;

namespace Tapaleta.Platform;

/// <summary>Steps queued from any thread run on the main thread at the next frame, in the order queued.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action step) => _queue.Enqueue(step);

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; steps queued meanwhile wait for the next frame.</summary>
    internal void Drain(Action<Action> run)
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var step); i++) run(step);
    }
}
