using Tapaleta.Platform;

namespace Tapaleta.Game.Shell;

/// <summary>The home button of the door and the credits.</summary>
public sealed class ConfigController : Behaviour
{
    public void GotoHome() => Engine.Scenes.Load("Menu");
}
