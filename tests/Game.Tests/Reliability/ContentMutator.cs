/*
 * Turns the bytes of one content file into a damaged version, with a kind and a detail that the
 * fuzz test tallies and prints. Mutate draws one of six kinds: bit flips and cuts work on raw
 * bytes, while the other four decode the file as UTF-8, edit lines or regex matches and encode it
 * again. No state is kept between calls, so the result depends only on the input and the order of
 * draws from the random source.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>
/// Breaks a content file the ways files get broken: a flipped bit, a cut-off end, a lost or doubled
/// line, two values swapped, one value replaced by something odd. Every choice comes from the
/// caller's seeded random source, so a failing case can be replayed.
/// </summary>
internal static partial class ContentMutator
{
    public readonly record struct Mutation(string Kind, string Detail, byte[] Bytes);

    /// <summary>
    /// Strings come first in the alternation, so a number inside quotes is taken with its string.
    /// Property names match too, so a swap or an odd value can hit a key.
    /// </summary>
    [GeneratedRegex("""
        "(?:[^"\\\n]|\\.)*"|-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?|\btrue\b|\bfalse\b|\bnull\b
        """)]
    private static partial Regex JsonValue();

    [GeneratedRegex("""
        "[^"<>\n]*"|-?\d+(?:\.\d+)?
        """)]
    private static partial Regex SvgValue();

    /// <summary>
    /// Each entry is spliced in as raw source text, so strings carry their own quotes; 1e39 fits a
    /// double but exceeds the largest float, about 3.4e38.
    /// </summary>
    private static readonly string[] OddJson =
        ["null", "1e39", "-1", "\"\"", "[]", "{}", "[null]", "\"#zzz\"", "99999999999", "-0.0001", "\"${Nope}\"",
         "\"../outside.svg#a\"", "\"art/ui.svg#nope\"", "true", "1.5", "\"a/b\"", "[1e39, -1e39]"];

    private static readonly string[] OddSvg =
        ["\"NaN\"", "\"1e30\"", "\"-1e30\"", "\"99999999\"", "\"\"", "\"url(#nope)\"", "\"matrix(0 0 0 0 0 0)\"", "\"scale(0)\"",
         "\"M\"", "\"#zzz\"", "\"translate(1e38 1e38)\"", "\"M0 0 L1e37 1e37 Z\"", "999999", "-0"];

    public static Mutation Mutate(byte[] original, bool svg, Random rng)
    {
        switch (rng.Next(6))
        {
            case 0:
            {
                // Flipped in a copy, because the caller writes its own array back to restore the
                // file afterwards.
                var bytes = (byte[])original.Clone();
                int at = rng.Next(bytes.Length);
                int bit = rng.Next(8);
                bytes[at] ^= (byte)(1 << bit);
                return new Mutation("bit flip", $"byte {at} bit {bit}", bytes);
            }
            case 1:
            {
                // The length is at most one less than the original, so at least one byte goes and
                // the file may end up empty.
                int length = rng.Next(original.Length);
                return new Mutation("truncation", $"cut at byte {length}", original[..length]);
            }
            case 2:
            {
                var lines = Lines(original);
                int at = rng.Next(lines.Count);
                lines.RemoveAt(at);
                return new Mutation("deleted line", $"line {at + 1}", Join(lines));
            }
            case 3:
            {
                var lines = Lines(original);
                int at = rng.Next(lines.Count);
                lines.Insert(at, lines[at]);
                return new Mutation("doubled line", $"line {at + 1}", Join(lines));
            }
            case 4:
            {
                var text = Encoding.UTF8.GetString(original);
                var values = (svg ? SvgValue() : JsonValue()).Matches(text);
                if (values.Count < 2) return new Mutation("swap", "too few values", original);
                var a = values[rng.Next(values.Count)];
                var b = values[rng.Next(values.Count)];
                // The slices below need a before b: [1, 22] then becomes [22, 1].
                if (a.Index > b.Index) (a, b) = (b, a);
                // Matches do not overlap, so this holds only when both draws picked the same one;
                // the bytes then go back unchanged.
                if (a.Index + a.Length > b.Index) return new Mutation("swap", "the same value", original);
                var swapped = text[..a.Index] + b.Value + text[(a.Index + a.Length)..b.Index] + a.Value + text[(b.Index + b.Length)..];
                return new Mutation("swapped values", $"{Short(a.Value)} <-> {Short(b.Value)}", Encoding.UTF8.GetBytes(swapped));
            }
            default:
            {
                var text = Encoding.UTF8.GetString(original);
                var values = (svg ? SvgValue() : JsonValue()).Matches(text);
                if (values.Count == 0) return new Mutation("odd value", "no values", original);
                var v = values[rng.Next(values.Count)];
                var odd = svg ? OddSvg[rng.Next(OddSvg.Length)] : OddJson[rng.Next(OddJson.Length)];
                var changed = text[..v.Index] + odd + text[(v.Index + v.Length)..];
                return new Mutation("odd value", $"{Short(v.Value)} -> {odd}", Encoding.UTF8.GetBytes(changed));
            }
        }
    }

    /// <summary>
    /// Splitting on \n alone leaves any \r at the end of its line, so Join keeps the file's line
    /// endings.
    /// </summary>
    private static List<string> Lines(byte[] bytes) => Encoding.UTF8.GetString(bytes).Split('\n').ToList();

    private static byte[] Join(List<string> lines) => Encoding.UTF8.GetBytes(string.Join('\n', lines));

    private static string Short(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
