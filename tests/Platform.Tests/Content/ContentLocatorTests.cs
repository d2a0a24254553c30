using Tapaleta.Platform.Content;

namespace Tapaleta.Platform.Tests.Content;

public sealed class ContentLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tapaleta-locate-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A content folder (one with a scene list) at a path under this test's root.</summary>
    private void Content(string path)
    {
        var scenes = Path.Combine(_root, path, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "scenes.json"), """{ "scenes": [ { "name": "A", "file": "scenes/a.json" } ] }""");
    }

    private string At(string path) => Path.GetFullPath(Path.Combine(_root, path));

    /// <summary>Program folder, content folders laid out, whether the walk is allowed, and the folder that must be found.</summary>
    public static TheoryData<string, string[], bool, string?> Layouts => new()
    {
        // An unpacked archive: the content next to the program.
        { "tapaleta-1.0.0", ["tapaleta-1.0.0/content"], false, "tapaleta-1.0.0/content" },
        // PREFIX/bin with PREFIX/share/tapaleta.
        { "opt/bin", ["opt/share/tapaleta"], false, "opt/share/tapaleta" },
        // The Debian package: /usr/lib/tapaleta with /usr/share/tapaleta.
        { "usr/lib/tapaleta", ["usr/share/tapaleta"], false, "usr/share/tapaleta" },
        // A macOS bundle.
        { "Tapaleta.app/Contents/MacOS", ["Tapaleta.app/Contents/Resources/content"], false, "Tapaleta.app/Contents/Resources/content" },
        // Content next to the program comes before a shared folder.
        { "usr/lib/tapaleta", ["usr/share/tapaleta", "usr/lib/tapaleta/content"], false, "usr/lib/tapaleta/content" },
        // Installed content comes before the source tree's, even in a build inside the tree.
        { "repo/src/Desktop/bin/Release/net10.0", ["repo/content", "repo/src/Desktop/bin/Release/net10.0/content"], true, "repo/src/Desktop/bin/Release/net10.0/content" },
        // dotnet run: the program in the source tree's build folder walks up to the tree's content.
        { "repo/src/Desktop/bin/Release/net10.0", ["repo/content"], true, "repo/content" },
        // A packaged build never walks up: a package without its content is told, not rescued.
        { "repo/dist/tapaleta-1.0.0", ["repo/content"], false, null },
        // Nothing anywhere.
        { "somewhere/else", [], true, null },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_installed_content_is_found_first_and_the_source_tree_only_when_allowed(string program, string[] contents, bool sourceTree, string? expected)
    {
        Directory.CreateDirectory(At(program));
        foreach (var c in contents) Content(c);

        var found = ContentLocator.Find(null, At(program), sourceTree);

        Assert.Equal(expected is null ? null : At(expected), found);
    }

    [Fact]
    public void A_folder_given_on_the_command_line_wins_even_over_content_next_to_the_program()
    {
        Content("game/content");
        Content("mine");

        Assert.Equal(At("mine"), ContentLocator.Find(At("mine"), At("game"), sourceTree: true));
    }

    [Fact]
    public void A_folder_named_content_without_a_scene_list_is_passed_over()
    {
        Directory.CreateDirectory(At("opt/bin/content/art"));
        Content("opt/share/tapaleta");

        Assert.Equal(At("opt/share/tapaleta"), ContentLocator.Find(null, At("opt/bin"), sourceTree: false));
    }
}
