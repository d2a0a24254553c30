namespace Tapaleta.EndToEnd.Tests;

/// <summary>The source tree's content folder, found by walking up from the test binaries, and copies of it to break or change.</summary>
internal static class ContentLocation
{
    public static string Find() => Tapaleta.Platform.Content.GameContent.FindFolder(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException($"no content folder with a scene list above {AppContext.BaseDirectory}");

    /// <summary>Copies the whole content folder into <paramref name="target"/> and returns it.</summary>
    public static string CopyTo(string target)
    {
        var source = Find();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }
}
