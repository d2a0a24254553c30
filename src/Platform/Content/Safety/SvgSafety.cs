using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;

namespace Tapaleta.Platform.Content;

/// <summary>
/// Our art is self-contained: an SVG file may refer to its own elements ("#id", "url(#id)") and
/// carry raster images inline (data:), and nothing else. Content can come from any folder
/// (--content DIR), so a reference to the network, to another file or outside the content folder is
/// refused before the SVG library sees the file, as are files whose size would take the library
/// minutes or gigabytes (elements, nesting, &lt;use&gt; expansion, style rules, filters and images: <see cref="SvgCost"/>).
/// </summary>
internal static partial class SvgSafety
{
    /// <summary>How deep elements may nest: far beyond any drawing, well before a recursive reader runs out of stack.</summary>
    public const int Nesting = 100;

    private static readonly XNamespace XmlNs = XNamespace.Xml;

    [GeneratedRegex(@"url\(\s*(['""]?)(.*?)\1\s*\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();

    [GeneratedRegex(@"^data:image/(png|jpeg|jpg|gif|webp|bmp);base64,", RegexOptions.IgnoreCase)]
    private static partial Regex RasterDataPattern();

    /// <summary>Throws a <see cref="ContentException"/> naming the file, the line, the element and what is refused.</summary>
    public static void Check(string file, XDocument xml)
    {
        foreach (var node in xml.DescendantNodes())
            if (node is XProcessingInstruction pi)
                throw Fault(file, pi, $"<?{pi.Target}?>: processing instructions are not allowed in art");

        var ids = new Dictionary<string, XElement>(StringComparer.Ordinal);
        var cost = new SvgCost(file);
        int count = 0;
        // An explicit stack: the nesting limit must be found before anything recursive walks the tree.
        var pending = new Stack<(XElement Element, int Depth)>();
        if (xml.Root is { } root) pending.Push((root, 1));
        while (pending.Count > 0)
        {
            var (e, depth) = pending.Pop();
            if (++count > ContentLimits.SvgElements)
                throw new ContentException($"{file}: more than {ContentLimits.SvgElements} elements, the most an SVG file may hold");
            if (depth > Nesting)
                throw Fault(file, e, $"<{e.Name.LocalName}> is nested {depth} deep, more than the {Nesting} levels an SVG file may have");
            if ((string?)e.Attribute("id") is { } id) ids.TryAdd(id, e);
            cost.Element(e);
            CheckAttributes(file, e, cost);
            if (e.Name.LocalName == "style") CheckStyleSheet(file, e);
            foreach (var child in e.Elements().Reverse()) pending.Push((child, depth + 1)); // popped in document order
        }
        if (xml.Root is { } r) new UseExpansion(file, ids).Measure(r);
    }

    private static void CheckAttributes(string file, XElement e, SvgCost cost)
    {
        foreach (var a in e.Attributes())
        {
            if (a.IsNamespaceDeclaration) continue;
            var name = a.Name.LocalName;
            if (a.Name.Namespace == XmlNs && name == "base")
                throw Fault(file, e, $"<{e.Name.LocalName}> xml:base '{Short(a.Value)}': art may not change where references point");
            if (name is "href" or "src")
            {
                var value = a.Value.Trim();
                if (value.StartsWith('#') && value.Length > 1) continue;
                if (value.StartsWith("data:", StringComparison.OrdinalIgnoreCase) && e.Name.LocalName is "image" or "feImage")
                {
                    CheckEmbeddedImage(file, e, name, value, cost);
                    continue;
                }
                throw Refused(file, e, name, value);
            }
            if (name == "style" && a.Value.Contains('\\'))
                throw Fault(file, e, $"<{e.Name.LocalName}> style uses a CSS escape ('\\'), which art may not");
            CheckUrls(file, e, name, a.Value);
        }
    }

    private static void CheckUrls(string file, XElement e, string name, string value)
    {
        if (value.IndexOf("url(", StringComparison.OrdinalIgnoreCase) < 0) return;
        foreach (Match m in UrlPattern().Matches(value))
        {
            var target = m.Groups[2].Value.Trim();
            if (!(target.StartsWith('#') && target.Length > 1)) throw Refused(file, e, name, $"url({target})");
        }
    }

    private static void CheckStyleSheet(string file, XElement style)
    {
        var css = style.Value;
        // A CSS escape can spell "url" or "@import" in other letters: our art has no use for escapes.
        if (css.Contains('\\')) throw Fault(file, style, "<style> uses a CSS escape ('\\'), which art may not");
        if (css.Contains("@import", StringComparison.OrdinalIgnoreCase))
            throw Fault(file, style, "<style> @import: art may not load other style sheets");
        CheckUrls(file, style, "style", css);
        int rules = css.Count(c => c == '{');
        if (rules > ContentLimits.CssRules)
            throw Fault(file, style, $"<style> has {rules} rules, more than the {ContentLimits.CssRules} an SVG file may have");
    }

    private static void CheckEmbeddedImage(string file, XElement e, string name, string value, SvgCost cost)
    {
        var m = RasterDataPattern().Match(value);
        if (!m.Success) throw Fault(file, e, $"<{e.Name.LocalName}> {name} '{Short(value)}': an embedded image must be PNG, JPEG, GIF, WebP or BMP in base64");
        byte[] bytes;
        try { bytes = Convert.FromBase64String(value[m.Length..].Trim()); }
        catch (FormatException) { throw Fault(file, e, $"<{e.Name.LocalName}> {name}: the embedded image is not valid base64"); }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null) throw Fault(file, e, $"<{e.Name.LocalName}> {name}: the embedded image cannot be decoded");
        var info = codec.Info;
        int side = ContentLimits.EmbeddedImageSide;
        if (info.Width <= 0 || info.Height <= 0 || info.Width > side || info.Height > side)
            throw Fault(file, e, $"<{e.Name.LocalName}> {name}: the embedded image is {info.Width}x{info.Height}, more than {side}x{side}");
        cost.Image(e, name, info.Width, info.Height); // before decoding: the header tells the size
        using var bitmap = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw Fault(file, e, $"<{e.Name.LocalName}> {name}: the embedded image cannot be decoded ({result})");
        if (result == SKCodecResult.IncompleteInput)
            throw Fault(file, e, $"<{e.Name.LocalName}> {name}: the embedded image is cut short");
    }

    /// <summary>
    /// What every &lt;use&gt; costs once expanded: each shows a copy of its target, whose own &lt;use&gt;s
    /// are copied too, so a few nested ones multiply into millions of elements.
    /// </summary>
    private sealed class UseExpansion(string file, Dictionary<string, XElement> ids)
    {
        private readonly Dictionary<XElement, (long Elements, int Depth)> _done = new();
        private readonly HashSet<XElement> _open = new();

        public void Measure(XElement root)
        {
            var (elements, _) = Expand(root, 0);
            if (elements > ContentLimits.ExpandedElements)
                throw new ContentException($"{file}: more than {ContentLimits.ExpandedElements} elements once every <use> is expanded, the most an SVG file may draw");
        }

        /// <summary>Elements under <paramref name="e"/> (itself included) and the longest chain of &lt;use&gt; in them.</summary>
        private (long Elements, int Depth) Expand(XElement e, int chain)
        {
            if (_done.TryGetValue(e, out var known))
            {
                if (chain + known.Depth > ContentLimits.UseDepth) throw TooDeep(e);
                return known;
            }
            if (!_open.Add(e)) throw Fault(file, e, $"<{e.Name.LocalName}> shows itself through <use>");
            long elements = 1;
            int depth = 0;
            foreach (var child in e.Elements())
            {
                var (n, d) = Expand(child, chain);
                elements = Math.Min(elements + n, long.MaxValue / 4);
                depth = Math.Max(depth, d);
            }
            if (e.Name.LocalName == "use" && Target(e) is { } target)
            {
                if (chain + 1 > ContentLimits.UseDepth) throw TooDeep(e);
                var (n, d) = Expand(target, chain + 1);
                elements = Math.Min(elements + n, long.MaxValue / 4);
                depth = Math.Max(depth, d + 1);
            }
            if (elements > ContentLimits.ExpandedElements)
                throw Fault(file, e, $"<{e.Name.LocalName}> expands to more than {ContentLimits.ExpandedElements} elements through <use>, the most an SVG file may draw");
            _open.Remove(e);
            _done[e] = (elements, depth);
            return (elements, depth);
        }

        private XElement? Target(XElement use)
        {
            var href = use.Attributes().FirstOrDefault(a => a.Name.LocalName == "href")?.Value.Trim();
            if (href is null || !href.StartsWith('#')) return null;
            return ids.TryGetValue(href[1..], out var t) ? t : null;
        }

        private ContentException TooDeep(XElement e) =>
            Fault(file, e, $"<{e.Name.LocalName}> nests <use> more than {ContentLimits.UseDepth} deep, the most an SVG file may have");
    }

    private static ContentException Refused(string file, XElement e, string attribute, string reference) =>
        Fault(file, e, $"<{e.Name.LocalName}> {attribute} '{Short(reference)}' refers outside this file (art may refer only to its own elements, '#id', and embed data: images)");

    private static ContentException Fault(string file, XObject where, string problem)
    {
        var line = where is IXmlLineInfo info && info.HasLineInfo() ? $"line {info.LineNumber}: " : "";
        return new ContentException($"{file}: {line}{problem}");
    }

    private static string Short(string value) => value.Length <= 80 ? value : value[..77] + "...";
}
