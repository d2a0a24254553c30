using System.Text.Json.Nodes;
using Tapaleta.Game.Shell;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Shell;

/// <summary>Small scenes for the shell tests and a fixture that runs a list of them.</summary>
public static class ShellScenes
{
    /// <summary>A scene with one plain object, "Marca", so a test can tell one load of it from the next.</summary>
    public const string Plain = """{ "objects": [ { "name": "Marca" } ] }""";

    public static string Intro => Scene(Obj("Intro", [Comp("IntroSkip")]), Button("Saltar", 0, 0, "Intro", "IntroSkip", "GotoMenu"));

    public static string Menu => Scene(
        Obj("Marca"),
        Obj("Menu", [Comp("MenuController")]),
        Button("SiguienteBtn", 4, 0, "Menu", "MenuController", "Siguiente"),
        Button("AnteriorBtn", -4, 0, "Menu", "MenuController", "Anterior"),
        Button("CreditosBtn", 0, -4, "Menu", "MenuController", "Creditos"));

    public static string Creditos => Scene(
        Obj("Marca"),
        Obj("Config", [Comp("ConfigController")]),
        Button("HomeBtn", 0, -4, "Config", "ConfigController", "GotoHome"));

    /// <summary>
    /// A picture-like scene: the picture "Dibujo" (ControlEscenas) in front of a region "Region" that
    /// covers the same place, the browse buttons bound to ControlEscenas, a menu button and a palette
    /// that the scene holds shown. <paramref name="unassigned"/> leaves ControlEscenas references out.
    /// </summary>
    public static string Picture(params string[] unassigned)
    {
        var control = new JsonObject { ["type"] = "ControlEscenas" };
        foreach (var field in new[] { "AnteriorBtn", "SiguienteBtn", "Paleta" })
            if (!unassigned.Contains(field)) control[field] = field;
        return Scene(
            Obj("Region", [Box(4, 4), Comp("TapRecorder")], order: 0),
            Obj("Dibujo", [control, Box(4, 4), Comp("TapRecorder")], order: 5),
            Button("AnteriorBtn", -6, -4, "Dibujo", "ControlEscenas", "Anterior"),
            Button("SiguienteBtn", 6, -4, "Dibujo", "ControlEscenas", "Siguiente"),
            Button("MenuBtn", 0, -6, "Dibujo", "ControlEscenas", "Menu"),
            new JsonObject
            {
                ["name"] = "Paleta", ["position"] = new JsonArray(0, 6),
                ["children"] = new JsonArray { Obj("Uno", [Box(1, 1)]) },
            });
    }

    /// <summary>An object "Control" with one <paramref name="component"/> and a button bound to its <paramref name="method"/>.</summary>
    public static string OneButton(string component, string method) =>
        Scene(Obj("Control", [Comp(component)]), Button("Boton", 0, 0, "Control", component, method));

    /// <summary>Balloons by name at the given heights, spread out sideways.</summary>
    public static string Balloons(params (string Name, float Y, bool Active)[] balloons) =>
        Scene(balloons.Select((b, i) => new JsonObject
        {
            ["name"] = b.Name, ["active"] = b.Active, ["position"] = new JsonArray(-6 + 3 * i, b.Y),
            ["components"] = new JsonArray { Comp("BalloonController") },
        }).ToArray());

    /// <summary>Runs <paramref name="scenes"/> (build order), started at <paramref name="start"/>.</summary>
    public static FixtureContent Open(int start, params (string Name, string Json)[] scenes) =>
        Create(scenes).Start(start);

    public static FixtureContent Create(params (string Name, string Json)[] scenes) =>
        FixtureContent.Create(scenes, null, typeof(IntroSkip).Assembly, typeof(TapRecorder).Assembly);

    public static int Taps(this FixtureContent f, string name) => f.Host.Object(name).GetComponent<TapRecorder>()!.Taps;

    public static bool Shown(this FixtureContent f, string name) => f.Host.Object(name).ActiveSelf;

    public static T Component<T>(this FixtureContent f, string name) where T : class => f.Host.Object(name).GetComponent<T>()!;

    public static IReadOnlyList<string> Faults(this FixtureContent f) => f.Log.Lines(LogLevel.Error);

    private static JsonObject Button(string name, float x, float y, string target, string component, string method) =>
        Obj(name, [Box(2, 1), new JsonObject { ["type"] = "ButtonAction", ["target"] = target, ["component"] = component, ["method"] = method }],
            order: 10, x: x, y: y);

    private static JsonObject Obj(string name, JsonObject[]? components = null, int order = 0, float x = 0, float y = 0) => new()
    {
        ["name"] = name, ["order"] = order, ["position"] = new JsonArray(x, y),
        ["components"] = new JsonArray(components ?? []),
    };

    private static JsonObject Comp(string type) => new() { ["type"] = type };

    private static JsonObject Box(float w, float h) => new() { ["type"] = "BoxCollider2D", ["size"] = new JsonArray(w, h) };

    private static string Scene(params JsonObject[] objects) => new JsonObject { ["objects"] = new JsonArray(objects) }.ToJsonString();
}
