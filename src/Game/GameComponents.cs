using Tapaleta.Game.Pictures;
using Tapaleta.Platform.Content;

namespace Tapaleta.Game;

/// <summary>Everything the game's scenes may name (the engine's components and the game's own) and the rules their scenes keep.</summary>
public static class GameComponents
{
    public static ComponentRegistry CreateRegistry()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(GameComponents).Assembly);
        registry.AddSceneCheck(PictureSceneCheck.Check);
        return registry;
    }
}
