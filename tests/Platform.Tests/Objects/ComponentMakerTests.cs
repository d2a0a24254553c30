/*
 * ComponentBlueprint.New is checked with two small component classes, one with a private
 * constructor and one that requires an argument.
 */
namespace Tapaleta.Platform.Tests.Objects;

public class ComponentMakerTests
{
    internal sealed class HiddenConstructor : Component
    {
        private HiddenConstructor() { }
        /// <summary>
        /// Filled by an initialiser, so a separate list per component shows that construction
        /// really ran for each.
        /// </summary>
        public List<int> Made { get; } = new();
    }

    internal sealed class NeedsArgument(int value) : Component
    {
        public int Value { get; } = value;
    }

    [Fact]
    public void Each_component_is_new_and_set_up_by_its_constructor_even_a_private_one()
    {
        var blueprint = new ComponentBlueprint(typeof(HiddenConstructor), []);

        var first = Assert.IsType<HiddenConstructor>(blueprint.New());
        var second = Assert.IsType<HiddenConstructor>(blueprint.New());

        Assert.NotSame(first, second);
        Assert.NotSame(first.Made, second.Made);
    }

    /// <summary>
    /// The blueprint itself can be made for such a class; the exception comes only from New.
    /// </summary>
    [Fact]
    public void A_class_without_a_constructor_without_arguments_fails_when_a_component_is_asked_for()
    {
        var blueprint = new ComponentBlueprint(typeof(NeedsArgument), []);

        Assert.Throws<MissingMethodException>(() => blueprint.New());
    }
}
