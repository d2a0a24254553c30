/*
 * Checks which rules object PictureRules.For gives a component, by its exact type, and that a
 * second instance of the same class gets the very same object.
 */
using Tapaleta.Game.Guide;
using Tapaleta.Game.Pictures;
using Tapaleta.Platform;

namespace Tapaleta.Game.Tests.Guide;

public sealed class PictureRulesTests
{
    public static TheoryData<Component, Type?> Components => new()
    {
        { new RanaColoreado(), typeof(FamilyRules<Rana>) },
        { new JirafaColoreado(), typeof(FamilyRules<Jirafa>) },
        { new ObjetoColoreado(), typeof(DoorRules) },
        { new RanaPaleta(), null },
        { new SpriteRenderer(), null },
    };

    [Theory]
    [MemberData(nameof(Components))]
    public void A_region_gives_its_picture_s_rules_and_any_other_component_none(Component component, Type? rules)
    {
        // The ?. keeps a null answer null, which is what the rows without rules expect.
        Assert.Equal(rules, PictureRules.For(component)?.GetType());
        // Found once per class: asking again, for another region of the picture, gives the same rules.
        Assert.Same(PictureRules.For(component), PictureRules.For((Component)Activator.CreateInstance(component.GetType())!));
    }
}
