using System.Xml;
using System.Xml.Linq;

namespace Tapaleta.Platform.Content;

/// <summary>An SVG file's XML, read with line numbers, no DTD and nothing resolved, then checked for safety.</summary>
internal static class SvgXml
{
    public static XDocument Parse(string file, byte[] bytes)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit, // no entities: nothing to expand, nothing to fetch
            XmlResolver = null,
            IgnoreComments = true,
        };
        XDocument xml;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = XmlReader.Create(stream, settings);
            xml = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            // The reader's message ends with its own "Line n, position m."; the line goes in front instead.
            var line = e.LineNumber > 0 ? $"line {e.LineNumber}: " : "";
            throw new ContentException($"{file}: {line}{e.Message.Split(". Line")[0].TrimEnd('.')}");
        }
        SvgSafety.Check(file, xml);
        return xml;
    }
}
