namespace Tapaleta.Game.Saved;

/// <summary>
/// Where the game keeps what it remembers: TAPALETA_DATA_DIR when set (tests, portable installs),
/// otherwise the user's data folder of the platform.
/// </summary>
public static class DataFolder
{
    public const string OverrideVariable = "TAPALETA_DATA_DIR";

    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder for the given environment; separate from <see cref="Resolve()"/> so each platform's rule is testable.</summary>
    public static string Resolve(Func<string, string?> environment, bool windows, bool macOS, string home)
    {
        if (NonEmpty(environment(OverrideVariable)) is { } chosen) return chosen;
        if (windows)
            return Path.Combine(NonEmpty(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"), "Tapaleta");
        if (macOS) return Path.Combine(home, "Library", "Application Support", "Tapaleta");
        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = NonEmpty(environment("XDG_DATA_HOME"));
        var data = xdg is not null && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(data, "tapaleta");
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
