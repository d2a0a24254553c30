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
}
