using Tapaleta.Game.Saved;
using Tapaleta.Platform;

namespace Tapaleta.Game.Parents;

/// <summary>One of the one-switch pace buttons (seconds on each target): lit while it is the chosen one; a tap chooses it.</summary>
public sealed class ScanPaceChoice : Behaviour
{
    [SceneField] private GameObject? corner;
    [SceneField] private float seconds = 2f;
    [SceneField] private GameObject? lit;

    private ParentsCorner Corner => corner!.GetComponent<ParentsCorner>()!;

    protected override void OnTap() => Corner.Change(s => s with { ScanSeconds = seconds });

    protected override void OnFrame() => lit!.SetActive(Corner.Settings.ScanSeconds == seconds);
}
