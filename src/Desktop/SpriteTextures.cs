using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// GPU textures of sprites, uploaded once per sprite and resolution step. The resolution follows the
/// window: when the on-screen size moves a whole step (2^(1/4)) away, the sprite is rasterised again,
/// so it is never blurred by scaling up nor wasteful when the window is small.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, (int Step, Texture2D Texture)> _textures = new(ReferenceEqualityComparer.Instance);

    public int Uploads { get; private set; }

    public Texture2D Get(Sprite sprite, float pixelsPerUnit)
    {
        int step = (int)MathF.Ceiling(MathF.Log2(MathF.Max(pixelsPerUnit, 1f)) * 4f);
        if (_textures.TryGetValue(sprite, out var t) && t.Step == step) return t.Texture;
        if (t.Texture.Id != 0) Raylib.UnloadTexture(t.Texture);
        var pixels = sprite.Rasterize(MathF.Pow(2f, step / 4f));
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
        _textures[sprite] = (step, texture);
        Uploads++;
        return texture;
    }

    public void Dispose()
    {
        foreach (var (_, t) in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
