using Tapaleta.Game.Shell;
using Tapaleta.Platform;

namespace Tapaleta.Game;

/// <summary>What the game offers its host through the engine's services (the host's keys reach the music through it).</summary>
public static class GameServices
{
    public static void Register(EngineServices services) => services.Set<IMusicSwitch>(new MusicSwitch());
}
