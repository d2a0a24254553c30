namespace Tapaleta.Platform.Ads;

/// <summary>What the stand-in says about initialisation; nothing in the game reads it.</summary>
public sealed class InitializationStatus;

/// <summary>An ad request. Ours carries nothing: no keywords, no targeting, no extras, no identifiers.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Bottom, Top }

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
