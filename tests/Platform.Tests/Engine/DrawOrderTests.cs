/*
 * Draw order and collider order are read back as name lists from one scene whose orders include
 * ties, inherited values and both integer extremes.
 */
using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Frames;

public class DrawOrderTests
{
    /// <summary>
    /// The extremes catch a comparison done by subtraction, which would overflow.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Frente", "order": 5, "components": [ { "type": "BoxCollider2D" } ],
            "children": [ { "name": "Hereda" }, { "name": "Atras", "order": -3 } ] },
          { "name": "Cero" },
          { "name": "Abajo", "order": -3, "components": [ { "type": "BoxCollider2D" } ], "children": [ { "name": "Medio", "order": 0 } ] },
          { "name": "Grande", "order": 2147483647 },
          { "name": "Minimo", "order": -2147483648 } ] }
        """;

    /// <summary>
    /// Atras and Abajo tie at -3, and Atras comes first because its parent Frente is earlier in the
    /// scene. Hereda has no order and takes Frente's 5.
    /// </summary>
    [Fact]
    public void Objects_are_drawn_by_their_order_inherited_from_the_parent_then_by_their_place_in_the_hierarchy()
    {
        using var f = Scenes.Make(("S", Scene)).Start();

        Assert.Equal(["Minimo", "Atras", "Abajo", "Cero", "Medio", "Frente", "Hereda", "Grande"], f.Engine.DrawOrder.ToArray().Select(o => o.Name));
        Assert.Equal(["Abajo", "Frente"], f.Engine.ColliderOrder.ToArray().Select(o => o.Name));
    }

    [Fact]
    public void An_object_destroyed_leaves_the_others_in_their_order()
    {
        using var f = Scenes.Make(("S", Scene)).Start();
        f.Host.Object("Atras").Destroy();
        // Destroying waits for the end of the frame, so the list is read after a step.
        f.Host.Step();

        Assert.Equal(["Minimo", "Abajo", "Cero", "Medio", "Frente", "Hereda", "Grande"], f.Engine.DrawOrder.ToArray().Select(o => o.Name));
    }
}
