using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Shell;

/// <summary>Counts the tap steps its object receives, so a test can see where a tap went.</summary>
public sealed class TapRecorder : Behaviour
{
    public int Taps { get; private set; }

    protected override void OnTap() => Taps++;
}
