using System.Runtime;

namespace Tapaleta.Desktop;

/// <summary>
/// Gives memory back once the window has kept one size for a second after a resize: the sprites
/// rasterised at the sizes passed on the way were freed, but the managed heap and the C heap keep
/// their pages until asked. Runs once per resize, never in a steady frame.
/// </summary>
internal sealed class ResizeTrim
{
    public const int SettleFrames = 60;

    private int _width, _height, _sinceChange = -1;

    /// <summary>True in the frame the trim should run (the caller runs <see cref="Run"/>).</summary>
    public bool Due(int width, int height)
    {
        if (width != _width || height != _height)
        {
            bool first = _width == 0 && _height == 0;
            (_width, _height) = (width, height);
            _sinceChange = first ? -1 : 0; // the first size seen is the start, not a resize
            return false;
        }
        if (_sinceChange < 0) return false;
        if (++_sinceChange < SettleFrames) return false;
        _sinceChange = -1;
        return true;
    }

    public static void Run()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
