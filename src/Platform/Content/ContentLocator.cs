namespace Tapaleta.Platform.Content;

/// <summary>
/// Where the game finds its content folder. A folder given on the command line wins; then the
/// content that was installed with the program (so an unpacked archive or an installed package
/// never reads another copy); only then, for a program built and started inside the source tree
/// (dotnet run), the walk up to the source tree's content.
/// </summary>
public static class ContentLocator
{
    /// <summary>
    /// The runtime switch a packaged build sets to false: its content is always installed with it,
    /// and a missing one must be told, not quietly replaced by some other folder above it.
    /// </summary>
    public const string SourceTreeSwitch = "Tapaleta.Content.SourceTree";

    /// <summary>The places an installed program's content may be, in the order they are tried.</summary>
    public static IReadOnlyList<string> Installed(string programFolder) =>
    [
        Path.Combine(programFolder, "content"),                          // an unpacked archive
        Path.Combine(programFolder, "..", "share", "tapaleta"),          // PREFIX/bin next to PREFIX/share
        Path.Combine(programFolder, "..", "..", "share", "tapaleta"),    // PREFIX/lib/tapaleta next to PREFIX/share (the Debian package)
        Path.Combine(programFolder, "..", "Resources", "content"),       // a macOS app bundle: Contents/MacOS, Contents/Resources
    ];

    /// <param name="given">The folder named on the command line, or null.</param>
    /// <param name="programFolder">The folder of the running program (AppContext.BaseDirectory).</param>
    /// <param name="sourceTree">Whether the walk up to a source tree may be tried last.</param>
    /// <returns>The content folder, or null when there is none.</returns>
    public static string? Find(string? given, string programFolder, bool sourceTree)
    {
        if (given is not null) return given;
        foreach (var candidate in Installed(programFolder))
            if (File.Exists(Path.Combine(candidate, GameContent.SceneListFile))) return Path.GetFullPath(candidate);
        return sourceTree ? GameContent.FindFolder(programFolder) : null;
    }

    /// <summary>Whether this build may walk up to a source tree: yes unless its runtime settings say no.</summary>
    public static bool SourceTreeAllowed => !AppContext.TryGetSwitch(SourceTreeSwitch, out bool allowed) || allowed;
}
