using Raylib_cs;
using Tapaleta.Platform;

namespace Tapaleta.Desktop;

/// <summary>
/// The sprites' textures on the GPU, by sprite and resolution step: each sprite keeps the step shown and a
/// neighbouring one (<see cref="ResolutionSteps{T}"/>); a third step pushes out what is not its neighbour,
/// and that texture is released. A released texture's number may be given to a new texture, so the numbers
/// released are remembered in order (<see cref="ReleasedSince"/>).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, ResolutionSteps<Texture2D>> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<uint> _releasedIds = new();

    /// <summary>Textures released because a sprite moved on to a third step.</summary>
    public int Released => _releasedIds.Count;

    /// <summary>Whether the texture numbered <paramref name="id"/> was released after the first <paramref name="since"/>
    /// releases: a draw item naming it may now name a new texture that got its number.</summary>
    public bool ReleasedSince(int since, uint id)
    {
        for (int i = Math.Max(0, since); i < _releasedIds.Count; i++)
            if (_releasedIds[i] == id) return true;
        return false;
    }

    /// <summary>The sprite's texture at this step, if kept; the step asked for becomes the one shown.</summary>
    public bool TryGet(Sprite sprite, int step, out Texture2D texture)
    {
        ref var steps = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_textures, sprite);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref steps) && steps.TryGet(step, out texture)) return true;
        texture = default;
        return false;
    }

    /// <summary>Keeps a texture just made; what its step pushes out is released.</summary>
    public void Keep(Sprite sprite, int step, Texture2D texture)
    {
        ref var steps = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_textures, sprite, out _);
        Span<Texture2D> dropped = stackalloc Texture2D[2];
        int n = steps.Put(step, texture, dropped);
        for (int i = 0; i < n; i++) Raylib.UnloadTexture(dropped[i]);
        for (int i = 0; i < n; i++) _releasedIds.Add(dropped[i].Id);
    }

    public void Dispose()
    {
        foreach (var steps in _textures.Values)
            for (int i = 0; i < steps.Count; i++) Raylib.UnloadTexture(steps[i]);
        _textures.Clear();
    }
}
