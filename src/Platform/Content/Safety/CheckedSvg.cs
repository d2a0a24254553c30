using System.Xml.Linq;
using Svg.Skia;

namespace Tapaleta.Platform.Content;

/// <summary>
/// An SVG file of the content folder read the way the art library reads its own: inside the folder,
/// within the size limit, its XML checked (nothing outside the file is referenced), and the checked
/// bytes handed to the SVG library, so a file changed in between cannot slip past the check.
/// </summary>
public static class CheckedSvg
{
    /// <summary>The parsed SVG; a <see cref="ContentException"/> naming the file when it is unsafe or unreadable.</summary>
    public static SKSvg Load(string contentRoot, string file)
    {
        var (bytes, xml) = Read(contentRoot, file);
        return Parse(file, bytes, xml);
    }

    /// <summary>The file's bytes and its checked XML.</summary>
    internal static (byte[] Bytes, XDocument Xml) Read(string contentRoot, string file)
    {
        if (!ContentFiles.IsInside(file)) throw new ContentException($"{file}: must be a path inside the content folder");
        var bytes = ContentFiles.Read(Path.Combine(contentRoot, file), file, ContentLimits.SvgFileBytes, "an SVG");
        return (bytes, SvgXml.Parse(file, bytes));
    }

    /// <summary>The SVG library's reading of bytes already checked as <paramref name="xml"/>, its drawing's cost checked too.</summary>
    internal static SKSvg Parse(string file, byte[] bytes, XDocument xml)
    {
        var svg = new SKSvg();
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            if (svg.Load(stream) is null) throw new ContentException($"{file}: the SVG could not be read");
            new SvgCost(file).Drawing(svg, xml);
            return svg;
        }
        catch (ContentException) { svg.Dispose(); throw; }
        catch (Exception e) { svg.Dispose(); throw new ContentException($"{file}: the SVG could not be read ({e.GetType().Name}: {e.Message})"); }
    }
}
