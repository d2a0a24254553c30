namespace Tapaleta.Game.Core;

/// <summary>
/// A class-level event held as an immutable, ordered list of handlers. The list starts with a no-op
/// entry that is never removed, so raising never meets an empty list. Every update builds a new array
/// and swaps it in by compare-and-swap: no lock is taken, and a raise that is under way keeps calling
/// the list it read, so a handler added or removed meanwhile counts from the next raise.
/// Watchers (what only observes the event, the guide) stand after every handler, whenever either
/// came: a watcher that faults ends the raise after the handlers have all run, never before one.
/// </summary>
public sealed class HandlerList<THandler> where THandler : Delegate
{
    /// <summary>The handlers, the watchers, and the two joined: what a raise calls.</summary>
    private sealed record Lists(THandler[] Handlers, THandler[] Watchers, THandler[] All);

    private Lists _lists;

    /// <param name="noOp">The default entry: belongs to the declaring class and does nothing.</param>
    public HandlerList(THandler noOp) => _lists = new Lists([noOp], [], [noOp]);

    /// <summary>The list as it stands: a raise reads it once and calls every entry in order.</summary>
    public ReadOnlySpan<THandler> Current => Volatile.Read(ref _lists).All;

    /// <summary>Appends the handler; the same handler may stand in the list more than once.</summary>
    public void Subscribe(THandler? handler) => Update(handler, l => Join(Append(l.Handlers, handler!), l.Watchers));

    /// <summary>
    /// Removes the last entry with the same target and method (a handler built afresh from the same
    /// pair counts as equal). Without such an entry the list stays as it is.
    /// </summary>
    public void Unsubscribe(THandler? handler) => Update(handler, l => Remove(l.Handlers, handler!, first: 1) is { } h ? Join(h, l.Watchers) : null);

    /// <summary>Appends a watcher: it runs after every handler, those that subscribe later too.</summary>
    public void Watch(THandler? watcher) => Update(watcher, l => Join(l.Handlers, Append(l.Watchers, watcher!)));

    /// <summary>Removes the last watcher equal to <paramref name="watcher"/>, as <see cref="Unsubscribe"/> does.</summary>
    public void Unwatch(THandler? watcher) => Update(watcher, l => Remove(l.Watchers, watcher!, first: 0) is { } w ? Join(l.Handlers, w) : null);

    private void Update(THandler? given, Func<Lists, Lists?> change)
    {
        if (given is null) return;
        while (true)
        {
            var seen = Volatile.Read(ref _lists);
            if (change(seen) is not { } next) return;
            if (Interlocked.CompareExchange(ref _lists, next, seen) == seen) return;
        }
    }

    private static Lists Join(THandler[] handlers, THandler[] watchers) => new(handlers, watchers, [.. handlers, .. watchers]);

    private static THandler[] Append(THandler[] entries, THandler handler)
    {
        var next = new THandler[entries.Length + 1];
        entries.CopyTo(next, 0);
        next[^1] = handler;
        return next;
    }

    private static THandler[]? Remove(THandler[] entries, THandler handler, int first)
    {
        int at = LastEqual(entries, handler, first);
        if (at < 0) return null;
        var next = new THandler[entries.Length - 1];
        Array.Copy(entries, next, at);
        Array.Copy(entries, at + 1, next, at, entries.Length - at - 1);
        return next;
    }

    // The search of the handlers stops before index 0: the default entry is never removed. A delegate's
    // own equality compares its target and its code without reflection: reading Delegate.Method builds
    // reflection data, milliseconds the first time in a native build, and a scene's destroy steps unsubscribe.
    private static int LastEqual(THandler[] entries, THandler handler, int first)
    {
        for (int i = entries.Length - 1; i >= first; i--)
            if (entries[i].Equals(handler)) return i;
        return -1;
    }
}
