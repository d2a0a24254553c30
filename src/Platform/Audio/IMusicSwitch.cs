namespace Tapaleta.Platform;

/// <summary>
/// The music's mute switch as a host's own keys reach it (the window's M key). The game registers it in
/// the engine's services, so a host flips the music without knowing which of the game's objects plays it.
/// </summary>
public interface IMusicSwitch
{
    /// <summary>Flips the music between silenced and playing.</summary>
    void Flip();
}
