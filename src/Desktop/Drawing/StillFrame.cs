using System.Numerics;
using Raylib_cs;

namespace Tapaleta.Desktop;

/// <summary>
/// The render textures the size of the window that hold composed still layers (see
/// <see cref="StillLayers"/> and <see cref="CompositionSlots"/>), one of them copied to the screen with
/// blending off as the back of each frame. Each is made when first needed; all are dropped on a resize.
/// </summary>
internal sealed class StillFrame(int count) : IDisposable
{
    private readonly RenderTexture2D[] _textures = new RenderTexture2D[count];
    private int _width = -1, _height = -1;
    private int _failedWidth = -1, _failedHeight = -1;

    /// <summary>Frames that took their back layers from a texture so far.</summary>
    public long Copies { get; private set; }

    public int Count => _textures.Length;

    /// <summary>Makes sure the textures fit the window (<paramref name="remade"/> when the size changed, every
    /// content lost) and the first one is there; false if the driver cannot make it.</summary>
    public bool Fit(Letterbox box, out bool remade)
    {
        remade = false;
        if (_width != box.Width || _height != box.Height)
        {
            Unload();
            (_width, _height) = (box.Width, box.Height);
            remade = true;
        }
        return Ready(0);
    }

    /// <summary>Makes a slot's texture the first time it is needed at this size (a single scene shown
    /// never pays for the others); false if the driver cannot.</summary>
    public bool Ready(int slot)
    {
        if (_textures[slot].Id != 0) return true;
        // A driver that could not make one at this size is not asked again every frame.
        if (_failedWidth == _width && _failedHeight == _height) return false;
        _textures[slot] = ColourOnly(_width, _height);
        if (_textures[slot].Id == 0)
        {
            (_failedWidth, _failedHeight) = (_width, _height);
            return false;
        }
        Raylib.SetTextureFilter(_textures[slot].Texture, TextureFilter.Point);
        return true;
    }

    /// <summary>Makes every slot's texture now, each cleared once: a driver may take milliseconds to make one
    /// and to touch its memory the first time, which a scene change should not wait for. Called in a quiet
    /// frame, one slot a call; false once all are there.</summary>
    public bool MakeOneAhead()
    {
        if (_width <= 0 || _failedWidth == _width && _failedHeight == _height) return false;
        for (int i = 0; i < _textures.Length; i++)
        {
            if (_textures[i].Id != 0) continue;
            if (!Ready(i)) return false;
            Raylib.BeginTextureMode(_textures[i]);
            Raylib.ClearBackground(SceneDrawer.Background);
            Raylib.EndTextureMode();
            return true;
        }
        return false;
    }

    /// <summary>A render texture with a colour attachment and no depth buffer: sprites and text are drawn in
    /// order and never depth-tested, so a depth buffer would be memory the size of the window for nothing.</summary>
    private static unsafe RenderTexture2D ColourOnly(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (colour != 0) Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = colour != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    public void BeginDrawingInto(int slot) => Raylib.BeginTextureMode(_textures[slot]);

    public void EndDrawingInto() => Raylib.EndTextureMode();

    public int Width => Math.Max(0, _width);
    public int Height => Math.Max(0, _height);

    /// <summary>A plain copy, blending off: the texture holds the back of the frame, background and all.</summary>
    public void CopyToScreen(int slot)
    {
        var t = _textures[slot].Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render texture is stored upside down.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Copies++;
    }

    private void Unload()
    {
        for (int i = 0; i < _textures.Length; i++)
        {
            if (_textures[i].Id != 0) Raylib.UnloadRenderTexture(_textures[i]);
            _textures[i] = default;
        }
    }

    public void Dispose()
    {
        Unload();
        (_width, _height) = (-1, -1);
    }
}
