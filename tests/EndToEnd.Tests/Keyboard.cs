namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// Real X key events (xdotool) sent to the game's window, each held until the game has seen it and let
/// go until the game has let go of it: a key pressed and released between two frames of a busy machine
/// must still count once, and the next key must not arrive while the last one is still held.
/// </summary>
internal static class Keyboard
{
    /// <summary>One key pressed and let go ("Tab", "Return", "Right", "shift+Tab", "space").</summary>
    public static GameState Key(this GameProcess game, string key)
    {
        var before = game.WaitForState(_ => true, "the game's first frame");
        game.Xdotool("keydown", "--window", game.WindowId, key);
        game.WaitForState(s => s.Keys > before.Keys, $"the game to see the key {key}", 10);
        game.Xdotool("keyup", "--window", game.WindowId, key);
        return game.WaitForState(s => !s.Holding, $"the game to let go of the key {key}", 10);
    }

    /// <summary>A key held until the game has done what it waited for (a scene change after the grown-ups' hold), then let go.</summary>
    public static GameState HoldKey(this GameProcess game, string key, Func<GameState, bool> until, string what, double seconds = 15)
    {
        var before = game.WaitForState(_ => true, "the game's first frame");
        game.Xdotool("keydown", "--window", game.WindowId, key);
        game.WaitForState(s => s.Keys > before.Keys, $"the game to see the key {key}", 10);
        try { return game.WaitForState(until, what, seconds); }
        finally { game.Xdotool("keyup", "--window", game.WindowId, key); }
    }

    /// <summary>Presses Tab (or Shift+Tab) until the focus is on the target; fails after a whole round.</summary>
    public static GameState TabTo(this GameProcess game, string target, bool backwards = false, int most = 60)
    {
        var state = game.WaitForState(_ => true, "the game's first frame");
        for (int i = 0; i < most && state.Focus != target; i++) state = game.Key(backwards ? "shift+Tab" : "Tab");
        if (state.Focus != target) throw new TimeoutException($"Tab never reached {target}: {game.Describe()}");
        return state;
    }

    /// <summary>Waits for the focus to be on the target (it goes there by itself: a new scene's start, or scanning).</summary>
    public static GameState WaitForFocus(this GameProcess game, string target, double seconds = 15) =>
        game.WaitForState(s => s.Focus == target, $"the focus on {target}", seconds);
}
