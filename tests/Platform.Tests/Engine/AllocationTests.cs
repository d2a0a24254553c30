using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Frames;

/// <summary>Moves its object a little every frame, through the world position (the parent's inverse transform).</summary>
public sealed class Pendulo : Behaviour
{
    protected internal override void OnFrame()
    {
        var p = GameObject.Position;
        GameObject.Position = new Vec3(p.X, MathF.Sin((float)Engine.Time.GameTime), p.Z);
        if (Engine.Input.TouchCount > 0) GameObject.SetActive(true);
    }
}

/// <summary>Holds a template for the test to copy.</summary>
public sealed class Fabrica : Behaviour
{
    public ObjectTemplate? chispa;
}

/// <summary>
/// A steady frame allocates nothing: no garbage collection pauses while a child colours. Measured
/// with the managed bytes this thread allocated over 200 frames after a warm-up; the draw and collider
/// orders are read every frame, as the window does when it draws.
/// </summary>
public class AllocationTests
{
    private const int WarmUp = 60, Measured = 200;

    private const string Scene = """
        { "objects": [
          { "name": "Fondo", "order": 0, "components": [ { "type": "SpriteRenderer", "sprite": "art/anillo.svg#caja" } ] },
          { "name": "Grupo", "order": 1,
            "components": [ { "type": "AnimationPlayer", "playOnCreate": "Girar", "states": { "Girar": { "duration": 2, "loop": true, "tracks": [
              { "path": "Brazo/Mano", "property": "rotation", "keys": [[0, 0], [2, 360]] },
              { "path": "Brazo", "property": "position", "keys": [[0, 0, 0], [1, 1, 1], [2, 0, 0]] } ] } } } ],
            "children": [ { "name": "Brazo", "children": [ { "name": "Mano",
              "components": [ { "type": "SpriteRenderer", "sprite": "art/anillo.svg#anillo?mask", "color": "#ff8800" }, { "type": "ShapeCollider2D" } ] } ] } ] },
          { "name": "Carro", "position": [2, 1], "children": [ { "name": "Rueda", "components": [ { "type": "CircleCollider2D", "radius": 0.5 }, { "type": "Pendulo" } ] } ] },
          { "name": "Boton", "position": [-3, 0], "components": [ { "type": "BoxCollider2D", "size": [1, 1] }, { "type": "Pendulo" } ] },
          { "name": "Oculto", "active": false, "components": [ { "type": "Pendulo" } ] },
          { "name": "Fabrica", "components": [ { "type": "Fabrica", "chispa": "Chispa" } ] } ],
          "templates": { "Chispa": { "name": "Chispa", "components": [ { "type": "SpriteRenderer", "sprite": "art/anillo.svg#caja" } ] } } }
        """;

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var f = Start();
        AllocatedOver(f, WarmUp);
        Assert.Equal(0, AllocatedOver(f, Measured));
    }

    [Fact]
    public void Frames_after_objects_came_and_went_allocate_nothing()
    {
        using var f = Start();
        AllocatedOver(f, WarmUp);
        f.Engine.Instantiate(f.Host.Object("Fabrica").GetComponent<Fabrica>()!.chispa!, new Vec3(1, 1, 0));
        f.Host.Object("Boton").Destroy();
        f.Host.Step();                 // the event frame itself: the destroy happens at its end
        ReadOrders(f.Engine);
        // The next frame rebuilds the behaviour list; the orders were rebuilt above. Neither may allocate.
        Assert.Equal(0, AllocatedOver(f, Measured));
        Assert.Null(f.Engine.Find("Boton"));
        Assert.NotNull(f.Engine.Find("Chispa"));
    }

    private static FixtureContent Start() => Scenes.Make([("S", Scene)], [("art/anillo.svg", Scenes.RingSvg)]).Start();

    private static long AllocatedOver(FixtureContent f, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            ReadOrders(f.Engine);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static int ReadOrders(Engine engine)
    {
        int visible = 0;
        foreach (var o in engine.DrawOrder) if (o.ActiveInHierarchy) visible++;
        foreach (var o in engine.ColliderOrder) if (o.IsLive) visible++;
        return visible;
    }
}
