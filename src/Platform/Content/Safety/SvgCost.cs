using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Svg.Skia;

namespace Tapaleta.Platform.Content;

/// <summary>
/// What an SVG file costs to draw, bounded so that hostile art cannot keep the window black for
/// minutes: which filter effects it uses and how large, how many pixels its embedded images hold,
/// and how much it paints: the area of every element that draws, counted as often as it is drawn,
/// plus what see-through groups and filters add. Our own art paints its canvas at most about ten
/// times over and uses no filter; the bounds leave a wide margin (see <see cref="ContentLimits"/>).
/// </summary>
internal sealed class SvgCost(string file)
{
    /// <summary>Filter effects whose cost depends only on the area they cover (and the radius, for morphology).</summary>
    private static readonly HashSet<string> AllowedEffects = new(StringComparer.Ordinal)
    {
        "feGaussianBlur", "feDropShadow", "feOffset", "feFlood", "feColorMatrix", "feComponentTransfer",
        "feFuncR", "feFuncG", "feFuncB", "feFuncA", "feComposite", "feBlend", "feMerge", "feMergeNode", "feMorphology",
    };

    private int _effects, _filters;
    private long _imagePixels;

    /// <summary>Checks one element of the XML as it is walked.</summary>
    public void Element(XElement e)
    {
        var name = e.Name.LocalName;
        if (name == "filter")
        {
            if (++_filters > ContentLimits.SvgFilters)
                throw Fault(e, $"<filter> is one more than the {ContentLimits.SvgFilters} filters an SVG file may have");
            return;
        }
        if (!name.StartsWith("fe", StringComparison.Ordinal) || name.Length < 3 || !char.IsUpper(name[2])) return;
        if (!AllowedEffects.Contains(name))
            throw Fault(e, $"<{name}> is a filter effect art may not use (it may use {string.Join(", ", AllowedEffects.Order(StringComparer.Ordinal))})");
        if (++_effects > ContentLimits.SvgFilterEffects)
            throw Fault(e, $"<{name}> is one more than the {ContentLimits.SvgFilterEffects} filter effects an SVG file may have");
        if (name == "feMorphology") Bounded(e, "radius", ContentLimits.MorphologyRadius);
        if (name is "feGaussianBlur" or "feDropShadow") Bounded(e, "stdDeviation", ContentLimits.BlurDeviation);
    }

    /// <summary>Counts an embedded image's pixels (known from its header) before it is decoded.</summary>
    public void Image(XElement e, string attribute, int width, int height)
    {
        _imagePixels += (long)width * height;
        if (_imagePixels > ContentLimits.EmbeddedImagePixels)
            throw Fault(e, $"<{e.Name.LocalName}> {attribute}: the embedded images hold more than {ContentLimits.EmbeddedImagePixels / 1_000_000} million pixels together, the most an SVG file may");
    }

    /// <summary>
    /// What drawing the whole file paints, in canvases: every element that draws counts the part of its
    /// bounds inside the canvas, a see-through group (opacity, mask, blending) the same again for its
    /// layer, a filtered one its area times the dearest filter's weight. Uses and their copies count each time.
    /// </summary>
    public void Drawing(SKSvg svg, XDocument xml)
    {
        // Which filter a node uses is not told by the library: each filtered node is counted at the dearest one's weight.
        double filterWeight = xml.Descendants().Where(e => e.Name.LocalName == "filter").Select(Weight).DefaultIfEmpty(1).Max();
        if (svg.RetainedSceneGraph?.Root is not { } root) return;
        var canvas = Canvas(xml);
        double canvasArea = Math.Max(1.0, (double)canvas.Width * canvas.Height);
        double total = 0, dearest = -1;
        SvgSceneNode? dearestNode = null;
        int layers = 0;
        var pending = new Stack<SvgSceneNode>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var n = pending.Pop();
            var b = n.TransformedBounds;
            double w = Math.Max(0, Math.Min(b.Right, canvas.Right) - Math.Max(b.Left, canvas.Left));
            double h = Math.Max(0, Math.Min(b.Bottom, canvas.Bottom) - Math.Max(b.Top, canvas.Top));
            double area = double.IsFinite(w * h) ? w * h / canvasArea : 1.0;
            double cost = n.HasLocalVisuals ? area : 0;
            bool layer = n.Opacity is not null || n.MaskNode is not null || n.BlendModePaint is not null;
            if (layer) cost += area;
            if (n.Filter is not null) cost += area * filterWeight;
            if (layer || n.Filter is not null) layers++;
            if (layers > ContentLimits.SvgLayers)
                throw Fault(Find(xml, n), $"<{Tag(xml, n)}> is one more than the {ContentLimits.SvgLayers} see-through or filtered elements an SVG file may draw");
            total += cost;
            if (cost > dearest) { dearest = cost; dearestNode = n; }
            if (total > ContentLimits.SvgCanvasesPainted)
            {
                var what = dearestNode is null ? "" : $" (the dearest: <{Tag(xml, dearestNode)}>{Where(xml, dearestNode)}, {dearest:0.#} canvases)";
                throw new ContentException($"{file}: drawing it would paint its canvas more than {ContentLimits.SvgCanvasesPainted} times over{what}, the most an SVG file may");
            }
            foreach (var c in n.Children) pending.Push(c);
        }
    }

    /// <summary>The canvas in document units: the root's width and height (our art's equal its viewBox), else a full-HD one.</summary>
    private static ShimSkiaSharp.SKRect Canvas(XDocument xml)
    {
        static float Size(XElement? root, string name) =>
            float.TryParse(((string?)root?.Attribute(name))?.Trim().TrimEnd('x', 'p'), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            && float.IsFinite(v) && v > 0 ? v : 0;
        float width = Size(xml.Root, "width"), height = Size(xml.Root, "height");
        return width > 0 && height > 0 ? ShimSkiaSharp.SKRect.Create(0, 0, width, height) : ShimSkiaSharp.SKRect.Create(0, 0, 1920, 1080);
    }

    /// <summary>The cost of a filter per canvas it covers: morphology grows with its radius, blurs cost a few plain paints.</summary>
    private static double Weight(XElement filter)
    {
        double weight = 1;
        foreach (var effect in filter.Descendants())
            weight += effect.Name.LocalName switch
            {
                "feMorphology" => 30 * (1 + Numbers(effect, "radius").DefaultIfEmpty(0).Max()),
                "feGaussianBlur" or "feDropShadow" => 8,
                _ => 2,
            };
        return weight;
    }

    private void Bounded(XElement e, string attribute, double most)
    {
        foreach (var value in Numbers(e, attribute))
            if (!(Math.Abs(value) <= most))
                throw Fault(e, $"<{e.Name.LocalName}> {attribute} {((string?)e.Attribute(attribute))?.Trim()} is larger than the {most} art may use");
    }

    private static IEnumerable<double> Numbers(XElement e, string attribute)
    {
        var text = (string?)e.Attribute(attribute);
        if (text is null) yield break;
        foreach (var part in text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            yield return double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.PositiveInfinity;
    }

    /// <summary>The element's name as written in the file ("circle", not the library's class name).</summary>
    private static string Tag(XDocument xml, SvgSceneNode node) =>
        Find(xml, node)?.Name.LocalName
        ?? (node.Element?.GetType().GetCustomAttributes(typeof(Svg.SvgElementAttribute), true).FirstOrDefault() as Svg.SvgElementAttribute)?.ElementName
        ?? node.ElementTypeName;

    private static XElement? Find(XDocument xml, SvgSceneNode node) =>
        node.ElementId is { Length: > 0 } id ? xml.Descendants().FirstOrDefault(x => (string?)x.Attribute("id") == id) : null;

    private static string Where(XDocument xml, SvgSceneNode node)
    {
        var found = Find(xml, node);
        var id = node.ElementId is { Length: > 0 } i ? $" id '{i}'" : "";
        return found is IXmlLineInfo info && info.HasLineInfo() ? $"{id} at line {info.LineNumber}" : id;
    }

    private ContentException Fault(XElement? where, string problem)
    {
        var line = where is IXmlLineInfo info && info.HasLineInfo() ? $"line {info.LineNumber}: " : "";
        return new ContentException($"{file}: {line}{problem}");
    }
}
