/*
 * Builds the fixture content that tests start engines from, out of scene JSON and art held in
 * strings.
 */
namespace Tapaleta.Platform.Tests.Support;

internal static class Scenes
{
    /// <summary>
    /// Passes no art files. The assembly handed over is the one holding Recorder, a component type
    /// that test scenes name in their JSON.
    /// </summary>
    public static FixtureContent Make(params (string Name, string Json)[] scenes) =>
        FixtureContent.Create(scenes, null, typeof(Recorder).Assembly);

    /// <summary>
    /// Each file's path is the one sprite references use before the "#", as in
    /// "art/ring.svg#anillo".
    /// </summary>
    public static FixtureContent Make((string Name, string Json)[] scenes, (string Path, string Text)[] files) =>
        FixtureContent.Create(scenes, files, typeof(Recorder).Assembly);

    /// <summary>A square 1920x1080 canvas art file with a ring (a hole in the middle) inside a translated, scaled group.</summary>
    public const string RingSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="1920" height="1080" viewBox="0 0 1920 1080">
          <g id="grupo" transform="translate(960 540) scale(2)">
            <path id="anillo" fill="#336699" fill-rule="evenodd"
                  d="M -54 0 A 54 54 0 1 0 54 0 A 54 54 0 1 0 -54 0 Z M -20 0 A 20 20 0 1 0 20 0 A 20 20 0 1 0 -20 0 Z"/>
          </g>
          <rect id="caja" x="0" y="0" width="216" height="108" fill="#ff0000"/>
        </svg>
        """;
}
