namespace Tapaleta.Game.Tests.Core;

/// <summary>
/// Tests that drive picture scenes share the families' class-level state and the ad manager's
/// Instance, which live for the whole test run: they run one at a time, apart from every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PictureStateCollection
{
    public const string Name = "Picture state";
}
