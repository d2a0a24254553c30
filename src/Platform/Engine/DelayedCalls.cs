/*
 * Holds method calls until the engine's game clock reaches their due time. Schedule finds the
 * method by reflection and queues it; once a frame RunDue moves due calls into a second list,
 * sorts them and invokes them through Engine.RunStep, which logs exceptions.
 */
using System.Reflection;

namespace Tapaleta.Platform;

/// <summary>Calls of a component's method by name after a delay of game time.</summary>
public sealed class DelayedCalls
{
    private readonly record struct Call(Behaviour Target, MethodInfo Method, double Due, long Sequence);

    private readonly Engine _engine;
    private readonly List<Call> _calls = new();
    private readonly List<Call> _due = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    private long _sequence;

    internal DelayedCalls(Engine engine) => _engine = engine;

    public int Pending => _calls.Count;

    internal void Schedule(Behaviour target, string method, float seconds)
    {
        var info = Find(target.GetType(), method)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no method '{method}' without arguments");
        _calls.Add(new Call(target, info, _engine.Time.GameTime + seconds, _sequence++));
    }

    /// <summary>Fires every call that is due, earliest first; drops those whose component is gone.</summary>
    internal void RunDue()
    {
        if (_calls.Count == 0) return;
        // The tiny margin lets a call fire this frame when only rounding puts its due time past
        // the clock.
        double now = _engine.Time.GameTime + 1e-9;
        _due.Clear();
        // Runs backwards so that RemoveAt never shifts an entry still to be visited.
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (!c.Target.IsLive) { _calls.RemoveAt(i); continue; }
            if (c.Due <= now) { _due.Add(c); _calls.RemoveAt(i); }
        }
        // List.Sort is unstable and the scan reversed the entries, so Sequence restores scheduling
        // order for equal times.
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var c in _due)
        {
            // An earlier call in this batch may have requested the target's destruction. Calls
            // scheduled meanwhile wait in _calls for the next RunDue, even with zero delay.
            if (!c.Target.IsLive || c.Target.GameObject.IsDestroyRequested) continue;
            _engine.RunStep(c.Target, c.Method.Name, c.Method);
        }
        _due.Clear();
    }

    internal void Clear() => _calls.Clear();

    private static MethodInfo? Find(Type type, string name)
    {
        lock (MethodCache)
        {
            // A failed lookup is cached as null too, so it is not repeated.
            if (!MethodCache.TryGetValue((type, name), out var m))
            {
                m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                MethodCache[(type, name)] = m;
            }
            return m;
        }
    }
}
