/*
 * Checks the sequence in which the engine hands out objects for drawing and for hit testing. The
 * tests share one scene whose list order differs from its draw order, start a fresh engine on it,
 * change the tree or leave it alone, and compare names from DrawOrder and ColliderOrder. Changes
 * are followed by a step before the orders are read.
 */
using Tapaleta.Platform.Tests.Support;

namespace Tapaleta.Platform.Tests.Frames;

public class DrawOrderTests
{
    /// <summary>
    /// Hereda gives no order and so takes Frente's 5, while Atras replaces it with -3 and ties with
    /// Abajo, which comes later in the tree. The two int extremes would overflow a comparison done
    /// by subtraction.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Frente", "order": 5, "components": [ { "type": "BoxCollider2D" } ],
            "children": [ { "name": "Hereda" }, { "name": "Atras", "order": -3 } ] },
          { "name": "Cero" },
          { "name": "Abajo", "order": -3, "components": [ { "type": "BoxCollider2D" } ], "children": [ { "name": "Medio", "order": 0 } ] },
          { "name": "Grande", "order": 2147483647 },
          { "name": "Minimo", "order": -2147483648 },
          { "name": "Fabrica", "components": [ { "type": "Fabrica", "chispa": "Chispa" } ] } ],
          "templates": { "Chispa": { "name": "Chispa", "position": [0.5, 0] } } }
        """;

    [Fact]
    public void Objects_are_drawn_by_their_order_inherited_from_the_parent_then_by_their_place_in_the_hierarchy()
    {
        using var f = Scenes.Make(("S", Scene)).Start();

        Assert.Equal(["Minimo", "Atras", "Abajo", "Cero", "Medio", "Fabrica", "Frente", "Hereda", "Grande"], f.Engine.DrawOrder.ToArray().Select(o => o.Name));
        Assert.Equal(["Abajo", "Frente"], f.Engine.ColliderOrder.ToArray().Select(o => o.Name));
    }

    [Fact]
    public void A_copy_made_under_a_parent_is_its_last_child_drawn_right_after_it_and_its_children_in_its_place()
    {
        using var f = Scenes.Make(("S", Scene)).Start();
        var parent = f.Host.Object("Frente");
        parent.LocalPosition = new Vec3(2, 1, 0);
        var copy = f.Engine.Instantiate(f.Host.Object("Fabrica").GetComponent<Fabrica>()!.chispa!, parent);
        f.Host.Step();

        Assert.Same(parent, copy.Parent);
        // Chispa has no order of its own and inherits 5. Atras, though also a child of Frente,
        // stays near the front of the list at -3.
        Assert.Equal(["Minimo", "Atras", "Abajo", "Cero", "Medio", "Fabrica", "Frente", "Hereda", "Chispa", "Grande"], f.Engine.DrawOrder.ToArray().Select(o => o.Name));
        Assert.Equal(new Vec3(2.5f, 1, 0), copy.Position);
    }

    [Fact]
    public void An_object_destroyed_leaves_the_others_in_their_order()
    {
        using var f = Scenes.Make(("S", Scene)).Start();
        f.Host.Object("Atras").Destroy();
        // Destruction waits for the end of the frame, so without this step Atras would still be
        // listed.
        f.Host.Step();

        Assert.Equal(["Minimo", "Abajo", "Cero", "Medio", "Fabrica", "Frente", "Hereda", "Grande"], f.Engine.DrawOrder.ToArray().Select(o => o.Name));
    }
}
