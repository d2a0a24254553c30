using System.Text.Json;

namespace Tapaleta.Baseline;

/// <summary>One textured quad to draw each frame: where, how big, from how big a texture, with which blend mode.</summary>
internal readonly record struct Quad(float X, float Y, float W, float H, float Rotation, int TexW, int TexH, float SrcW, float SrcH, bool Premultiplied, bool Copy = false);

internal static class Quads
{
    /// <summary>The "quads" of a game bench report (its last frame), or <paramref name="count"/> premultiplied quads of one size.</summary>
    public static Quad[] Load(Options o)
    {
        if (o.QuadsFrom is null)
        {
            var list = new Quad[o.Count];
            for (int i = 0; i < list.Length; i++)
            {
                // Spread over the window so every quad is seen, as a scene's parts are.
                float x = (i * 97) % Math.Max(1, o.Width - o.Size.W), y = (i * 61) % Math.Max(1, o.Height - o.Size.H);
                list[i] = new Quad(x, y, o.Size.W, o.Size.H, 0f, o.Size.W, o.Size.H, o.Size.W, o.Size.H, true);
            }
            return list;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(o.QuadsFrom));
        return doc.RootElement.GetProperty("quads").EnumerateArray().Select(q => new Quad(
            q.GetProperty("x").GetSingle(), q.GetProperty("y").GetSingle(), q.GetProperty("w").GetSingle(), q.GetProperty("h").GetSingle(),
            q.GetProperty("rotation").GetSingle(), q.GetProperty("texW").GetInt32(), q.GetProperty("texH").GetInt32(),
            q.GetProperty("srcW").GetSingle(), q.GetProperty("srcH").GetSingle(), q.GetProperty("blend").GetString() is "premultiplied" or "copy",
            q.GetProperty("blend").GetString() == "copy")).ToArray();
    }
}
