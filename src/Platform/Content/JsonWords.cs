using System.Text.RegularExpressions;

namespace Tapaleta.Platform.Content;

/// <summary>
/// The JSON reader names the .NET type it wanted ("System.Single[]"); people who write scene files
/// need to read what the field expects instead ("a list of numbers").
/// </summary>
internal static partial class JsonWords
{
    [GeneratedRegex(@"^The JSON value could not be converted to (?<type>\S+?)\.?$")]
    private static partial Regex NotConverted();

    /// <summary>The reader's first sentence, with any type name said in plain words.</summary>
    public static string Plain(string sentence, string path)
    {
        var m = NotConverted().Match(sentence);
        return m.Success ? "expected " + Expected(m.Groups["type"].Value, path) : sentence;
    }

    private static string Expected(string type, string path)
    {
        var property = path[(path.LastIndexOf('.') + 1)..];
        if (property == "position") return "a list of 2 or 3 numbers, [x, y] or [x, y, z]";
        if (property == "scale") return "a list of 1 or 2 numbers, [s] or [x, y]";
        var bare = type.StartsWith("System.Nullable`1[", StringComparison.Ordinal) ? type[18..^1] : type;
        return bare switch
        {
            "System.Single" or "System.Double" => "a number",
            "System.Int32" or "System.Int64" => "a whole number",
            "System.Boolean" => "true or false",
            "System.String" => "a text in quotes",
            "System.Single[]" => "a list of numbers",
            _ when bare.Contains("Dictionary`2[System.String,System.Text.Json.JsonElement]") && bare.StartsWith("System.Collections.Generic.List`1", StringComparison.Ordinal)
                => "a list of components, each an object with a \"type\"",
            _ when bare.StartsWith("System.Collections.Generic.List`1", StringComparison.Ordinal) => "a list of objects { ... }",
            "System.Collections.Generic.Dictionary`2[System.String,System.String]" => "an object of names and texts, { \"Name\": \"text\" }",
            _ when bare.StartsWith("System.Collections.Generic.Dictionary`2", StringComparison.Ordinal) => "an object of named objects, { \"name\": { ... } }",
            _ => "an object { ... }",
        };
    }
}
