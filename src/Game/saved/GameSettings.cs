namespace Tapaleta.Game.Saved;

/// <summary>The language the voice speaks and the grown-ups' texts are in: the system's own when it is one we have, or a fixed one.</summary>
public enum VoiceLanguage { Auto, English, Spanish, French, Portuguese, German, Italian }

/// <summary>What a grown-up chose in the parents' corner. Every setting starts on, but fullscreen.</summary>
public sealed record GameSettings
{
    public bool Music { get; init; } = true;

    /// <summary>Tap sounds, the cheer and the spoken guidance.</summary>
    public bool SoundsAndVoice { get; init; } = true;

    /// <summary>Off: the ad stand-in never fills, so every ad road ends at once in the game.</summary>
    public bool HouseAds { get; init; } = true;

    public bool Fullscreen { get; init; }

    public VoiceLanguage Language { get; init; } = VoiceLanguage.Auto;

    /// <summary>One-switch play: the focus steps by itself and any key, pad button or click presses where it is.</summary>
    public bool OneSwitch { get; init; }

    /// <summary>Seconds the one-switch focus stays on each target (<see cref="ScanPaces"/>).</summary>
    public float ScanSeconds { get; init; } = 2f;

    /// <summary>The paces the parents' corner offers; the save file keeps one of them.</summary>
    public static readonly float[] ScanPaces = [1f, 2f, 3f];
}
