/*
 * Breaks a copy of the real content in one place per case and checks that loading the affected
 * scene throws a ContentException with exactly the expected line. Each case copies the content to
 * its own temporary folder, edits one file there with a regular expression, and only then builds a
 * GameContent over the copy. xUnit makes a new instance for each case and calls Dispose after it,
 * which removes the folder.
 */
using System.Text.RegularExpressions;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>
/// A picture scene whose parts belong to another picture, or whose regions are not the catalogue's,
/// is refused when the content is checked (before, it loaded, and every tap then failed or the
/// picture could never be finished), with one line naming the scene file and the object.
/// </summary>
public sealed class PictureSceneCheckTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases apart: File.Copy below does not overwrite, so a folder shared with
    /// another case would make it throw.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "tapaleta-pictures-" + Guid.NewGuid().ToString("N"));

    /// <summary>Fault: the scene it breaks, the file edited, the pattern and its replacement, and the expected line.</summary>
    public static TheoryData<string, string, string, string, string, string> Faults() => new()
    {
        { "a region of another family", "Estrella", "scenes/pictures/estrella.json", "\"EstrellaColoreado\"", "\"JirafaColoreado\"",
            "content/scenes/pictures/estrella.json: Imagen/Regiones/Parte1: JirafaColoreado belongs to the Jirafa picture, but this scene is Estrella's (controller EstrellaControl at Control)" },
        { "a region the catalogue does not know", "Estrella", "scenes/pictures/estrella.json",
            @"(\{ ""name"": ""Parte1"".*EstrellaColoreado"" \} \] \})",
            "$1,\n{ \"name\": \"Parte9\", \"components\": [ { \"type\": \"SpriteRenderer\", \"sprite\": \"art/pictures/estrella.svg#Parte1?mask\" }, { \"type\": \"ShapeCollider2D\" }, { \"type\": \"EstrellaColoreado\" } ] }",
            "content/scenes/pictures/estrella.json: Imagen/Regiones/Parte9: Estrella has the regions Parte1 to Parte1 in the picture catalogue, not 'Parte9'" },
        { "a region missing", "Rana", "scenes/pictures/rana.json", @",\s*\{ ""name"": ""Parte10"".*?RanaColoreado"" \} \] \}", "",
            "content/scenes/pictures/rana.json: no region Parte10 (an object named Parte10 with RanaColoreado): the picture catalogue gives Rana 10 regions" },
        { "a swatch of another family", "Rana", "scenes/templates/picture.json", @"""\$\{Family\}Paleta""", "\"JirafaPaleta\"",
            "content/scenes/pictures/rana.json: Paleta/Uno: JirafaPaleta belongs to the Jirafa picture, but this scene is Rana's (controller RanaControl at Control)" },
        { "a second controller", "Rana", "scenes/pictures/rana.json", "\"RanaColoreado\"", "\"RanaControl\"",
            "content/scenes/pictures/rana.json: Control: a second picture controller (RanaControl); a picture scene has one" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_picture_scene_with_parts_of_another_picture_or_other_regions_is_refused(string fault, string scene, string file, string pattern, string replacement, string expected)
    {
        // Must come first, because the edit below writes into the copy and the real content has to
        // stay as it is.
        CopyContent();
        var path = Path.Combine(_copy, file);
        var text = File.ReadAllText(path);
        var regex = new Regex(pattern);
        // Without this check a pattern that no longer matches would leave the file unchanged, and
        // the case would fail later with a misleading "nothing was thrown".
        Assert.True(regex.IsMatch(text), $"{fault}: {file} no longer holds {pattern}: update this case");
        // Only the first match is replaced, so a case makes one fault even where the text repeats,
        // as "RanaColoreado" does. In a replacement, $1 puts the matched region back, so Parte9 is
        // added after Parte1. The Parte10 pattern also takes the comma before the object, which
        // keeps the JSON valid.
        File.WriteAllText(path, regex.Replace(text, replacement, 1));

        // The expected lines begin with the label "content" given here, not with the random folder
        // name, so they can be compared whole.
        using var content = new GameContent(_copy, GameComponents.CreateRegistry(), "content");
        int index = Enumerable.Range(0, content.Count).Single(i => content.NameOf(i) == scene);
        var e = Assert.Throws<ContentException>(() => content.Load(index));
        Assert.Equal(expected, e.Message);
    }

    private void CopyContent()
    {
        var source = ContentRoot.Find();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// The test's GameContent is already disposed when this runs. A folder that is missing or still
    /// in use raises an IOException, which is swallowed so that cleaning up does not fail a case.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_copy, recursive: true); } catch (IOException) { }
    }
}
