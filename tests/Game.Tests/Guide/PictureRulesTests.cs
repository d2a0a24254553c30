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

public sealed class GuideFaultTests
{
    public static TheoryData<string, Component, string, string?> Pictures => new()
    {
        // The star's one region finishes it: the controller's judging shows the backdrop.
        { "Estrella", new EstrellaColoreado(), "Parte1", "Bosque" },
        { "Puerta", new ObjetoColoreado(), "RedGlass", null },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_watcher_that_faults_keeps_neither_the_pick_nor_the_judging_of_the_picture_from_running(string scene, Component region, string regionName, string? shownWhenJudged)
    {
        // Watching from before the picture opens, as the guide does (its objects come first): the
        // controller subscribes after it, and still runs first.
        var rules = PictureRules.For(region)!;
        var log = new List<string>();
        using var faulty = rules.Subscribe((_, _) => { log.Add("picked"); throw new InvalidOperationException("a broken watcher"); },
            () => { log.Add("set"); throw new InvalidOperationException("a broken watcher"); });
        using var run = new GuideRun(scene);
        run.StartColouring();
        run.Run(0.5f);

        run.Pick(1);
        run.Run(0.2f);
        run.Tap(regionName);
        run.Run(0.2f);

        Assert.Equal("picked", log[0]);
        // The controller set the finger colour before the region was painted with it, and judged the tap.
        Assert.Equal(run.Swatch(1).GetComponent<SpriteRenderer>()!.Color, run.Region(regionName).GetComponent<SpriteRenderer>()!.Material.Color);
        Assert.True(rules.TryFind(regionName, out int flag, out _) && rules.IsRight(flag));
        if (shownWhenJudged is not null) Assert.True(run.Engine.Find(shownWhenJudged)!.ActiveSelf, $"{shownWhenJudged} shown by the controller's judging");
    }
}
