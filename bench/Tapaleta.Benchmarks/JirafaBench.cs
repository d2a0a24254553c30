using Tapaleta.Platform;

namespace Tapaleta.Benchmarks;

/// <summary>The heaviest picture scene, shown and switched to colouring (the palette out), ready for taps.</summary>
internal sealed class JirafaBench : IDisposable
{
    public const string Scene = "Jirafa";

    public JirafaBench()
    {
        Game = new RealContent();
        Game.Show(Scene);
        // The first tap on the picture starts colouring: the browse object goes, the palette comes.
        Game.Host.TapOn("Navegacion");
        Game.Host.Step(2);
        Region = Game.Host.Object("Parte5");
        RegionPoint = HeadlessHost.PointOn(Region);
        Swatch = Game.Host.PointOn("Paleta/Uno");
        // A point on no collider at all: the forgiving router searches its rings around it and finds nothing.
        Nowhere = new Vec2(-8.5f, -4.7f);
    }

    public RealContent Game { get; }
    public GameObject Region { get; }
    public Vec2 RegionPoint { get; }
    public Vec2 Swatch { get; }
    public Vec2 Nowhere { get; }

    public void Dispose() => Game.Dispose();
}
