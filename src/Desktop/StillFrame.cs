using System.Numerics;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>
/// A finished frame kept in a render texture the size of the window, copied to the screen while
/// nothing on it changes: one plain copy instead of every layer and every glyph.
/// </summary>
internal sealed class StillFrame : IDisposable
{
    private RenderTexture2D _texture;
    private int _failedWidth = -1, _failedHeight = -1;

    /// <summary>The texture holds the current frame.</summary>
    public bool IsDrawn { get; private set; }

    /// <summary>Frames copied to the screen so far.</summary>
    public long Copies { get; private set; }

    /// <summary>The next still frame must be drawn again.</summary>
    public void Invalidate() => IsDrawn = false;

    /// <summary>Makes sure the texture fits the window; false if the driver cannot make one.</summary>
    public bool Fit(Letterbox box)
    {
        if (_texture.Id != 0 && _texture.Texture.Width == box.Width && _texture.Texture.Height == box.Height) return true;
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        IsDrawn = false;
        // A driver that could not make one at this size is not asked again every frame.
        if (_failedWidth == box.Width && _failedHeight == box.Height) return false;
        _texture = Raylib.LoadRenderTexture(box.Width, box.Height);
        if (_texture.Id == 0)
        {
            (_failedWidth, _failedHeight) = (box.Width, box.Height);
            return false;
        }
        Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Point);
        return true;
    }

    public void BeginDrawingInto() => Raylib.BeginTextureMode(_texture);

    public void EndDrawingInto()
    {
        Raylib.EndTextureMode();
        IsDrawn = true;
    }

    /// <summary>A plain copy, blending off: the texture holds the finished frame, background and all.</summary>
    public void CopyToScreen()
    {
        var t = _texture.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render texture is stored upside down.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Copies++;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
        IsDrawn = false;
    }
}
