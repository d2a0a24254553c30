/*
 * Compares the version declared in the build properties with the one compiled into the game and
 * the one shown in the credits, so that a copy written by hand elsewhere would be caught.
 */
using System.Xml.Linq;
using Tapaleta.Game.Shell;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Shell;

public sealed class VersionTextTests
{
    /// <summary>The version written once for the whole build, read from the source tree's build properties.</summary>
    private static string DeclaredVersion()
    {
        // The properties file is looked for in the folder that holds the content root.
        var props = Path.Combine(Path.GetDirectoryName(ContentFolder.Content.Root)!, "Directory.Build.props");
        // Single throws when there is no Version element or more than one, which keeps the
        // declaration unique.
        return XDocument.Load(props).Descendants("Version").Single().Value;
    }

    [Fact]
    public void The_build_carries_the_version_declared_once_for_every_assembly()
    {
        Assert.Equal(DeclaredVersion(), VersionText.Current);
    }

    [Fact]
    public void The_credits_show_the_version_of_the_build()
    {
        int credits = Enumerable.Range(0, ContentFolder.Content.Count).Single(i => ContentFolder.Content.NameOf(i) == "Creditos");
        using var run = new SceneRun(credits);

        var text = run.Object("Version").GetComponent<TextRenderer>()!;

        Assert.Equal("Version " + DeclaredVersion(), text.Text);
        Assert.Empty(run.Log.Lines(LogLevel.Error));
    }
}
