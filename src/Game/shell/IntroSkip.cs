using Tapaleta.Platform;

namespace Tapaleta.Game.Shell;

/// <summary>The intro: five seconds after its first frame, the menu.</summary>
public sealed class IntroSkip : Behaviour
{
    private int currentSceneIndex;

    protected override void OnFirstFrame()
    {
        currentSceneIndex = Engine.Scenes.ActiveBuildIndex;
        // The timed call belongs to this component: if a button reaches the menu first, the intro's
        // objects go with the scene and the call is dropped, so "Menu" is never loaded twice.
        Invoke(nameof(GotoMenu), 5.0f);
    }

    public void GotoMenu() => Engine.Scenes.Load("Menu");
}
