namespace Tapaleta.Tools.Icons;

/// <summary>
/// Turns the game's icon (content/art/icon.svg) into the files desktops want: PNGs from 16 to 1024
/// pixels (window, Linux menus, AppStream), tapaleta.ico (the Windows executable) and tapaleta.icns
/// (the macOS bundle), all in packaging/icons. Run from anywhere in the source tree:
///   dotnet run --project tools/IconTool            writes the icons
///   dotnet run --project tools/IconTool -- --check fails when the written icons are not those of the SVG
/// </summary>
internal static class Program
{
    /// <summary>Every size written as a PNG; the hicolor theme, the .ico and the .icns take theirs from these.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    private static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        var tree = SourceTree(Directory.GetCurrentDirectory());
        if (tree is null)
        {
            Console.Error.WriteLine("icontool: run inside the source tree (no content/art/icon.svg above this folder)");
            return 1;
        }
        var svg = Path.Combine(tree, "content", "art", "icon.svg");
        var outDir = Path.Combine(tree, "packaging", "icons");
        try
        {
            var pngs = IconRaster.Render(svg, Sizes);
            var files = new Dictionary<string, byte[]>();
            foreach (var (size, png) in pngs) files[$"tapaleta-{size}.png"] = png;
            files["tapaleta.ico"] = IcoFile.Write(pngs.Where(p => p.Key <= 256).ToDictionary());
            files["tapaleta.icns"] = IcnsFile.Write(pngs);
            return check ? Check(outDir, files) : Write(outDir, files);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"icontool: {e.Message}");
            return 1;
        }
    }

    private static int Write(string outDir, Dictionary<string, byte[]> files)
    {
        Directory.CreateDirectory(outDir);
        foreach (var (name, bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(outDir, name), bytes);
            Console.WriteLine($"packaging/icons/{name} ({bytes.Length} bytes)");
        }
        return 0;
    }

    private static int Check(string outDir, Dictionary<string, byte[]> files)
    {
        var stale = files.Where(f => !File.Exists(Path.Combine(outDir, f.Key)) || !File.ReadAllBytes(Path.Combine(outDir, f.Key)).AsSpan().SequenceEqual(f.Value))
                         .Select(f => f.Key).ToList();
        foreach (var name in stale) Console.Error.WriteLine($"icontool: packaging/icons/{name} is not the icon of content/art/icon.svg (run dotnet run --project tools/IconTool)");
        if (stale.Count == 0) Console.WriteLine($"{files.Count} icon files match content/art/icon.svg");
        return stale.Count == 0 ? 0 : 1;
    }

    private static string? SourceTree(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "art", "icon.svg"))) return dir.FullName;
        return null;
    }
}
