using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>
/// The bars the 16:9 view leaves in a window of another shape stay empty: what the scene draws past
/// the view's edges (a balloon floating in from below, a confetti piece) is covered by them again
/// before anything is drawn over the game (the ads, which have their own places in the window).
/// </summary>
internal static class LetterboxBars
{
    public static void Cover(Letterbox box)
    {
        int left = (int)MathF.Floor(box.OffsetX), top = (int)MathF.Floor(box.OffsetY);
        int right = (int)MathF.Ceiling(box.OffsetX + Letterbox.WorldWidth * box.Scale);
        int bottom = (int)MathF.Ceiling(box.OffsetY + Letterbox.WorldHeight * box.Scale);
        if (left > 0) Raylib.DrawRectangle(0, 0, left, box.Height, SceneDrawer.Background);
        if (right < box.Width) Raylib.DrawRectangle(right, 0, box.Width - right, box.Height, SceneDrawer.Background);
        if (top > 0) Raylib.DrawRectangle(0, 0, box.Width, top, SceneDrawer.Background);
        if (bottom < box.Height) Raylib.DrawRectangle(0, bottom, box.Width, box.Height - bottom, SceneDrawer.Background);
    }
}
