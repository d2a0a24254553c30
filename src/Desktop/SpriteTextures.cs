using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// GPU textures of sprites, uploaded once per sprite and resolution step. The resolution follows the
/// window: when the on-screen size moves a whole step (2^(1/4)) away, the sprite is rasterised again,
/// so it is never blurred by scaling up nor wasteful when the window is small. Each sprite keeps its
/// two latest steps, so a button that pulses across a step boundary uploads nothing after its first beat.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private struct Entry
    {
        public int Step, OtherStep;
        public Texture2D Texture, Other;
    }

    private readonly Dictionary<Sprite, Entry> _textures = new(ReferenceEqualityComparer.Instance);

    public int Uploads { get; private set; }

    public Texture2D Get(Sprite sprite, float pixelsPerUnit)
    {
        int step = (int)MathF.Ceiling(MathF.Log2(MathF.Max(pixelsPerUnit, 1f)) * 4f);
        ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textures, sprite, out _);
        if (e.Texture.Id != 0 && e.Step == step) return e.Texture;
        if (e.Other.Id != 0 && e.OtherStep == step)
        {
            (e.Texture, e.Other) = (e.Other, e.Texture);
            (e.Step, e.OtherStep) = (e.OtherStep, e.Step);
            return e.Texture;
        }
        if (e.Other.Id != 0) Raylib.UnloadTexture(e.Other);
        (e.Other, e.OtherStep) = (e.Texture, e.Step);
        e.Texture = Upload(sprite.Rasterize(MathF.Pow(2f, step / 4f)));
        e.Step = step;
        return e.Texture;
    }

    private Texture2D Upload(SpritePixels pixels)
    {
        Texture2D texture;
        fixed (byte* data = pixels.Rgba)
        {
            var image = new Image
            {
                Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Uploads++;
        return texture;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            if (e.Other.Id != 0) Raylib.UnloadTexture(e.Other);
        }
        _textures.Clear();
    }
}
