using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// GPU textures of sprites, uploaded once per sprite and resolution step. The resolution follows the
/// window: when the on-screen size moves a whole step (2^(1/4)) away, the sprite is rasterised again,
/// so it is never blurred by scaling up nor wasteful when the window is small. Each sprite keeps the
/// step shown and a neighbouring one (<see cref="ResolutionSteps{T}"/>); the pixels are dropped once uploaded.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, ResolutionSteps<Texture2D>> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Textures made so far: sprites', and the fonts' atlases (<see cref="CountUpload"/>).</summary>
    public int Uploads { get; private set; }

    /// <summary>Counts a texture made elsewhere (a font atlas) as an upload.</summary>
    public void CountUpload() => Uploads++;

    /// <summary>Textures released because a sprite moved on to a third step.</summary>
    public int Released { get; private set; }

    /// <summary>The resolution step for an on-screen size: a quarter of a doubling.</summary>
    public static int StepOf(float pixelsPerUnit) => (int)MathF.Ceiling(MathF.Log2(MathF.Max(pixelsPerUnit, 1f)) * 4f);

    public Texture2D Get(Sprite sprite, float pixelsPerUnit)
    {
        int step = StepOf(pixelsPerUnit);
        ref var steps = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textures, sprite, out _);
        if (steps.TryGet(step, out var kept)) return kept;
        var texture = Upload(sprite.Rasterize(MathF.Pow(2f, step / 4f)));
        Span<Texture2D> dropped = stackalloc Texture2D[2];
        int n = steps.Put(step, texture, dropped);
        for (int i = 0; i < n; i++) Raylib.UnloadTexture(dropped[i]);
        Released += n;
        return texture;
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
        foreach (var steps in _textures.Values)
            for (int i = 0; i < steps.Count; i++) Raylib.UnloadTexture(steps[i]);
        _textures.Clear();
    }
}
