using System.Reflection;
using Tapaleta.Platform;

namespace Tapaleta.Game.Shell;

/// <summary>
/// Shows which build this is ("Version 1.0.0") on its object's text, so a parent who reports a
/// problem can say which one they have. The number is the one every assembly is built with.
/// </summary>
public sealed class VersionText : Behaviour
{
    [SceneField] private string prefix = "Version ";

    /// <summary>The build's version, without the source revision a build from a git checkout may append ("+abc123").</summary>
    public static string Current =>
        typeof(VersionText).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "?";

    protected override void OnCreate()
    {
        var text = GetComponent<TextRenderer>() ?? throw new InvalidOperationException("VersionText needs a TextRenderer on its object");
        text.Text = prefix + Current;
    }
}
