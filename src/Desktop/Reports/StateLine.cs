using System.Globalization;
using System.Text;
using System.Text.Json;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// With --state: after each drawn frame in which something changed, one line on standard output,
/// "state: " and a JSON object: the frame, the focus (its target, whether its ring shows, the keys and
/// presses it has seen), the scene, the presses and releases of the mouse seen so far, whether an ad
/// covers the screen, and the paths of the active objects. A test driving the real
/// window waits for these lines (the game has seen a press, the palette is up) instead of guessing
/// with sleeps how long a busy machine takes. The first drawn frame always prints one, and the
/// game's own clock ("time", seconds of game time) is printed at least every half second of it.
/// </summary>
internal sealed class StateLine
{
    private readonly TextWriter _out;
    private readonly StringBuilder _text = new();
    private string _last = "";
    private double _lastTime = double.NegativeInfinity;
    private int _presses, _releases;

    public StateLine(TextWriter output) => _out = output;

    /// <summary>Counts the presses and releases among this frame's touches (before an overlay or the engine takes them).</summary>
    public void Count(ReadOnlySpan<Touch> touches)
    {
        foreach (var t in touches)
        {
            if (t.Phase == TouchPhase.Began) _presses++;
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _releases++;
        }
    }

    /// <summary>Called once a frame is on the screen: prints the state when it differs from the last one printed.</summary>
    public void Drawn(long frame, Engine engine, bool adCovering, FocusNavigator? focus = null)
    {
        _text.Clear();
        if (focus is not null)
        {
            // Where the keyboard's focus is, whether its ring shows, and the keys and presses it has seen.
            _text.Append("\"focus\":").Append(focus.Current is { } f ? JsonSerializer.Serialize(f.Name, ReportJson.Default.String) : "null")
                .Append(",\"ring\":").Append(focus.RingShown ? "true" : "false")
                .Append(",\"keys\":").Append(focus.Inputs).Append(",\"focusPresses\":").Append(focus.Presses)
                .Append(",\"holding\":").Append(focus.Holding ? "true" : "false").Append(',');
        }
        _text.Append("\"scene\":").Append(JsonSerializer.Serialize(engine.Scenes.ActiveName, ReportJson.Default.String))
            .Append(",\"presses\":").Append(_presses).Append(",\"releases\":").Append(_releases)
            .Append(",\"ad\":").Append(adCovering ? "true" : "false").Append(",\"active\":[");
        bool first = true;
        foreach (var o in engine.DrawOrder)
        {
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            if (!first) _text.Append(',');
            _text.Append(JsonSerializer.Serialize(o.Path, ReportJson.Default.String));
            first = false;
        }
        _text.Append(']');
        var now = _text.ToString();
        double time = engine.Time.GameTime;
        if (now == _last && time - _lastTime < 0.5) return;
        _last = now;
        _lastTime = time;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"state: {{\"frame\":{frame},\"time\":{time:0.###},{now}}}"));
    }
}
