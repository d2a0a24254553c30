using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>Fonts loaded once at a large size and drawn scaled; Raylib's own font when none is given.</summary>
internal sealed class Fonts(string contentRoot) : IDisposable
{
    private const int LoadSize = 128;
    private readonly Dictionary<string, Font> _fonts = new();
    private Font? _default;

    public Font Get(FontAsset? asset)
    {
        if (asset is null) return _default ??= LoadDefault();
        if (_fonts.TryGetValue(asset.Path, out var f)) return f;
        f = Load(asset.FullPath);
        _fonts[asset.Path] = f;
        return f;
    }

    private Font LoadDefault()
    {
        var andika = Path.Combine(contentRoot, "fonts", "Andika-Regular.ttf");
        return File.Exists(andika) ? Load(andika) : Raylib.GetFontDefault();
    }

    private static Font Load(string path)
    {
        var font = Raylib.LoadFontEx(path, LoadSize, null!, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        if (_default is { } d && d.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(d);
    }
}
