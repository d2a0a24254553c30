namespace Tapaleta.Desktop;

/// <summary>
/// What one sprite keeps of its resolution steps: the step shown and, when it is a neighbour, the one
/// shown before it. A button that pulses across a step boundary finds both kept; any other step pushes
/// out what is not its neighbour, so a window resized through many sizes holds at most two textures per
/// sprite, and one when it has settled far from where it was.
/// </summary>
internal struct ResolutionSteps<T> where T : unmanaged
{
    private int _step, _olderStep;
    private T _value, _older;
    private bool _has, _hasOlder;

    /// <summary>The kept value for <paramref name="step"/>, which becomes the one shown.</summary>
    public bool TryGet(int step, out T value)
    {
        if (_has && _step == step)
        {
            value = _value;
            return true;
        }
        if (_hasOlder && _olderStep == step)
        {
            (_value, _older) = (_older, _value);
            (_step, _olderStep) = (_olderStep, _step);
            value = _value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>Keeps a new step as the one shown. What is no longer kept (the older step, and the one
    /// shown until now unless it neighbours the new step) goes into <paramref name="dropped"/> (room
    /// for two) for the caller to release; returns how many.</summary>
    public int Put(int step, T value, Span<T> dropped)
    {
        int n = 0;
        if (_hasOlder) dropped[n++] = _older;
        _hasOlder = false;
        if (_has)
        {
            if (Math.Abs(_step - step) == 1) (_older, _olderStep, _hasOlder) = (_value, _step, true);
            else dropped[n++] = _value;
        }
        (_value, _step, _has) = (value, step, true);
        return n;
    }

    /// <summary>The steps kept, shown first (for releasing them all).</summary>
    public readonly int Count => (_has ? 1 : 0) + (_hasOlder ? 1 : 0);

    public readonly T this[int index] => index == 0 ? _value : _older;
}
