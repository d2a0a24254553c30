namespace Tapaleta.Game.Core;

/// <summary>
/// A class-level event held as an immutable, ordered list of handlers. The list starts with a no-op
/// entry that is never removed, so raising never meets an empty list. Every update builds a new array
/// and swaps it in by compare-and-swap: no lock is taken, and a raise that is under way keeps calling
/// the list it read, so a handler added or removed meanwhile counts from the next raise.
/// </summary>
public sealed class HandlerList<THandler> where THandler : Delegate
{
    private THandler[] _entries;

    /// <param name="noOp">The default entry: belongs to the declaring class and does nothing.</param>
    public HandlerList(THandler noOp) => _entries = [noOp];

    /// <summary>The list as it stands: a raise reads it once and calls every entry in order.</summary>
    public ReadOnlySpan<THandler> Current => Volatile.Read(ref _entries);

    /// <summary>Appends the handler; the same handler may stand in the list more than once.</summary>
    public void Subscribe(THandler? handler)
    {
        if (handler is null) return;
        while (true)
        {
            var seen = Volatile.Read(ref _entries);
            var next = new THandler[seen.Length + 1];
            seen.CopyTo(next, 0);
            next[^1] = handler;
            if (Interlocked.CompareExchange(ref _entries, next, seen) == seen) return;
        }
    }

    /// <summary>
    /// Removes the last entry with the same target and method (a handler built afresh from the same
    /// pair counts as equal). Without such an entry the list stays as it is.
    /// </summary>
    public void Unsubscribe(THandler? handler)
    {
        if (handler is null) return;
        while (true)
        {
            var seen = Volatile.Read(ref _entries);
            int at = LastEqual(seen, handler);
            if (at < 0) return;
            var next = new THandler[seen.Length - 1];
            Array.Copy(seen, next, at);
            Array.Copy(seen, at + 1, next, at, seen.Length - at - 1);
            if (Interlocked.CompareExchange(ref _entries, next, seen) == seen) return;
        }
    }

    // The search stops before index 0: the default entry is never removed. A delegate's own equality
    // compares its target and its code without reflection: reading Delegate.Method builds reflection
    // data, milliseconds the first time in a native build, and a scene's destroy steps unsubscribe.
    private static int LastEqual(THandler[] entries, THandler handler)
    {
        for (int i = entries.Length - 1; i >= 1; i--)
            if (entries[i].Equals(handler)) return i;
        return -1;
    }
}
