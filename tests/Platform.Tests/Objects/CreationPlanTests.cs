/*
 * Flattening of object trees into a CreationPlan is checked on small trees built by hand, as is
 * the reuse of a plan once made.
 */
namespace Tapaleta.Platform.Tests.Objects;

public class CreationPlanTests
{
    /// <summary>
    /// Gives each object exactly one component, so the component count equals the object count.
    /// </summary>
    private static ObjectBlueprint Tree(string name, params ObjectBlueprint[] children)
    {
        var o = new ObjectBlueprint { Name = name };
        o.Children.AddRange(children);
        o.Components.Add(new ComponentBlueprint(typeof(BoxCollider2D), []));
        return o;
    }

    [Fact]
    public void Objects_come_in_pre_order_with_the_place_of_their_parent()
    {
        var roots = new[] { Tree("A", Tree("A1", Tree("A1a")), Tree("A2")), Tree("B", Tree("B1")) };

        var plan = CreationPlan.Of(roots);

        Assert.Equal(["A", "A1", "A1a", "A2", "B", "B1"], plan.Objects.Select(o => o.Name));
        // Each entry is the parent's index in Objects, or -1 for a root: B1 has 4, the place of B.
        // Parents precede their children.
        Assert.Equal([-1, 0, 1, 0, -1, 4], plan.Parents);
        Assert.Equal(6, plan.ComponentCount);
    }

    [Fact]
    public void A_scene_and_a_template_are_laid_out_when_built_not_again_for_each_load()
    {
        var scene = new SceneBlueprint("S", [Tree("A")]);
        var template = new ObjectTemplate("T", Tree("T"));

        // Reading the property twice must return one instance.
        Assert.Same(scene.Plan, scene.Plan);
        Assert.Same(template.Plan, template.Plan);
    }
}
