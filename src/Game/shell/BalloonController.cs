using Tapaleta.Platform;

namespace Tapaleta.Game.Shell;

/// <summary>A decorative balloon: rises, vanishes at the top, pops when any touch begins.</summary>
public sealed class BalloonController : Behaviour
{
    /// <summary>World units per second; the same for every balloon, not set by scenes.</summary>
    private readonly float speed = 5.0f;

    protected override void OnFrame()
    {
        GameObject.Position += new Vec3(0f, speed * Engine.Time.DeltaTime, 0f);
        if (GameObject.Position.Y >= 8.0f) GameObject.Destroy();
        // Only the first touch counts, and only in the frame its finger went down, wherever it is.
        if (Engine.Input.TouchCount > 0 && Engine.Input.GetTouch(0).Phase == TouchPhase.Began) GameObject.Destroy();
    }
}
