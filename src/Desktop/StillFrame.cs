using System.Numerics;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>
/// The render texture the size of the window that holds the composed still layers (see
/// <see cref="StillLayers"/>), copied to the screen with blending off as the back of each frame.
/// </summary>
internal sealed class StillFrame : IDisposable
{
    private RenderTexture2D _texture;
    private int _failedWidth = -1, _failedHeight = -1;

    /// <summary>Frames that took their back layers from the texture so far.</summary>
    public long Copies { get; private set; }

    /// <summary>Makes sure the texture fits the window (<paramref name="remade"/> when it had to be made again,
    /// its content lost); false if the driver cannot make one.</summary>
    public bool Fit(Letterbox box, out bool remade)
    {
        remade = false;
        if (_texture.Id != 0 && _texture.Texture.Width == box.Width && _texture.Texture.Height == box.Height) return true;
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
        remade = true;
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

    public void EndDrawingInto() => Raylib.EndTextureMode();

    public int Width => _texture.Texture.Width;
    public int Height => _texture.Texture.Height;

    /// <summary>A plain copy, blending off: the texture holds the back of the frame, background and all.</summary>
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
    }
}
