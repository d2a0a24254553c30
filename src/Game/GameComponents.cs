using Tapaleta.Platform.Content;

namespace Tapaleta.Game;

/// <summary>Everything the game's scenes may name: the engine's components and the game's own.</summary>
public static class GameComponents
{
    public static ComponentRegistry CreateRegistry()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(GameComponents).Assembly);
        return registry;
    }
}
