using System.Xml.Linq;
using Tapaleta.Game.Guide;
using Tapaleta.Game.Shell;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Game.Tests.Core;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Shell;

[Collection(PictureStateCollection.Name)] // the guide's language is one setting for the whole process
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
        try
        {
            // In the parents' language, whatever the system's: here Spanish.
            GuideSettings.Language = GuideLanguage.Spanish;
            using var run = new SceneRun(credits);

            var text = run.Object("Version").GetComponent<TextRenderer>()!;

            Assert.Equal("Versión " + DeclaredVersion(), text.Text);
            Assert.Empty(run.Log.Lines(LogLevel.Error));
        }
        finally { GuideSettings.Language = GuideLanguage.Auto; }
    }
}
