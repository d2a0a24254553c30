namespace Tapaleta.Platform.Content;

/// <summary>
/// Lines about outside files often quote them (a name, an XML reader's "'\u0001' is an invalid character"):
/// a control character copied from the file into a terminal could move the cursor, clear the screen or
/// change its colours, so it is shown as its code instead.
/// </summary>
public static class PrintableText
{
    public static string Of(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var shown = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text)
            if (char.IsControl(c)) shown.Append($"\\u{(int)c:x4}");
            else shown.Append(c);
        return shown.ToString();
    }
}
