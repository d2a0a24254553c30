using System.Text;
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
            // The reader gives no line for a refused document type, nor for a fault found only at the
            // end of the input ("Root element is missing"): find the line here.
            var text = Encoding.UTF8.GetString(bytes);
            int doctype = text.IndexOf("<!DOCTYPE", StringComparison.Ordinal);
            if (e.LineNumber == 0 && doctype >= 0)
                throw new ContentException($"{file}: line {LineOf(text, doctype)}: a document type (<!DOCTYPE>) is not allowed in art: it could expand entities or fetch other files");
            int line = e.LineNumber > 0 ? e.LineNumber : LineOf(text, text.Length);
            // The reader's message ends with its own "Line n, position m."; the line goes in front instead.
            throw new ContentException($"{file}: line {line}: {e.Message.Split(". Line")[0].TrimEnd('.')}");
        }
        SvgSafety.Check(file, xml);
        return xml;
    }

    private static int LineOf(string text, int index) => text.AsSpan(0, index).Count('\n') + 1;
}
