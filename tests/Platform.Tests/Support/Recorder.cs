/*
 * A test component that turns engine callbacks into "label:step" strings, such as "back:tap", so
 * tests can assert what happened and in which order.
 */
namespace Tapaleta.Platform.Tests.Support;

/// <summary>Writes every engine step it receives into the engine's shared journal.</summary>
public sealed class Recorder : Behaviour
{
    [SceneField] private string label = "?";
    [SceneField] private bool keep;
    [SceneField] private bool throwOnTap;

    /// <summary>
    /// Creates the list on first request and registers it as a service; later calls return that
    /// same list, so clearing it clears it for every Recorder of the engine.
    /// </summary>
    public static List<string> Journal(Engine e)
    {
        var j = e.Services.Find<List<string>>();
        if (j is null) { j = new List<string>(); e.Services.Set(j); }
        return j;
    }

    private void Note(string step) => Journal(Engine).Add($"{label}:{step}");

    protected internal override void OnCreate()
    {
        Note("create");
        if (keep) Engine.KeepAcrossLoads(GameObject);
    }

    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");

    protected internal override void OnTap()
    {
        Note("tap");
        // A throwing tap leaves "tap" without "tap-end".
        if (throwOnTap) throw new InvalidOperationException("boom");
        Note("tap-end");
    }

    protected internal override void OnDestroyed() => Note("destroy");

    public void Ping() => Note("ping");
}
