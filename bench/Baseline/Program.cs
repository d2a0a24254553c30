using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace Tapaleta.Baseline;

/// <summary>
/// The bare program the game is measured against: the same window (size, flags), the same number of
/// textured quads of the same sizes and blend modes, and nothing else. --static draws them once into a
/// render texture and then copies that one texture to the window each frame (the cheapest way to show
/// a still picture). --bare only opens the window and presents cleared frames (the cold-start floor);
/// --msaa asks for 4x multisampling, as the game's window did before it drew without.
/// Prints and writes: frames, median and 95th-percentile frame time, CPU per frame, time to the first frame.
/// </summary>
internal static unsafe class Program
{
    private static int Main(string[] args)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Options o;
        try { o = Options.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine($"baseline: {e.Message}\n{Options.Usage}");
            return 2;
        }
        var quads = o.Bare ? [] : Quads.Load(o);

        // The game's window: resizable, high DPI, vertical sync unless uncapped (4x MSAA when asked).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (o.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!o.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(o.Width, o.Height, "Baseline");
        if (!o.Uncapped) Raylib.SetTargetFPS(60);

        var textures = MakeTextures(quads);
        RenderTexture2D still = default;
        var background = new Color(24, 20, 28, 255);
        if (o.Static)
        {
            still = Raylib.LoadRenderTexture(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.BeginTextureMode(still);
            Raylib.ClearBackground(background);
            DrawQuads(quads, textures);
            Raylib.EndTextureMode();
        }

        var frameMs = new List<double>(o.Frames);
        double firstFrameMs = 0;
        long firstFrameUnixMs = 0;
        TimeSpan cpuAtSettle = default;
        long settleTicks = 0;
        const int settleFrames = 30;
        for (int frame = 1; frame <= o.Frames && !Raylib.WindowShouldClose(); frame++)
        {
            long started = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (o.Static)
            {
                // The cheapest still frame: one plain copy over the whole window, blending off, no clear
                // (the copy covers every pixel). A render texture is stored upside down.
                var t = still.Texture;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            else
            {
                Raylib.ClearBackground(background);
                DrawQuads(quads, textures);
            }
            Raylib.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (frame == 1)
            {
                firstFrameMs = (DateTime.UtcNow - processStart).TotalMilliseconds;
                firstFrameUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            }
            if (frame == settleFrames) { cpuAtSettle = Process.GetCurrentProcess().TotalProcessorTime; settleTicks = Stopwatch.GetTimestamp(); }
            if (frame > settleFrames) frameMs.Add(ms);
        }
        double cpuMsPerFrame = frameMs.Count == 0 ? 0 : (Process.GetCurrentProcess().TotalProcessorTime - cpuAtSettle).TotalMilliseconds / frameMs.Count;
        double wallMsPerFrame = frameMs.Count == 0 ? 0 : Stopwatch.GetElapsedTime(settleTicks).TotalMilliseconds / frameMs.Count;

        foreach (var t in textures) Raylib.UnloadTexture(t);
        if (o.Static) Raylib.UnloadRenderTexture(still);
        Raylib.CloseWindow();

        var sorted = frameMs.Order().ToArray();
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var report = new Dictionary<string, object>
        {
            ["quads"] = quads.Length, ["frames"] = sorted.Length, ["medianMs"] = P(0.5), ["p95Ms"] = P(0.95),
            ["cpuMsPerFrame"] = cpuMsPerFrame, ["wallMsPerFrame"] = wallMsPerFrame,
            ["firstFrameMs"] = firstFrameMs, ["firstFrameUnixMs"] = firstFrameUnixMs,
            ["peakRssMb"] = Tapaleta.Desktop.PeakMemory.ResidentMb(),
        };
        var json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
        if (o.Report is not null) File.WriteAllText(o.Report, json);
        Console.WriteLine(json);
        return 0;
    }

    /// <summary>One texture per premultiplied quad (every sprite has its own); alpha quads share one atlas, as glyphs do.</summary>
    private static Texture2D[] MakeTextures(Quad[] quads)
    {
        var atlases = new Dictionary<(int, int), Texture2D>();
        var result = new Texture2D[quads.Length];
        for (int i = 0; i < quads.Length; i++)
        {
            var q = quads[i];
            if (!q.Premultiplied && atlases.TryGetValue((q.TexW, q.TexH), out var shared)) { result[i] = shared; continue; }
            var image = Raylib.GenImageGradientRadial(Math.Max(1, q.TexW), Math.Max(1, q.TexH), 0.6f, new Color(200, 120, 60, 255), new Color(0, 0, 0, 0));
            if (q.Premultiplied) Raylib.ImageAlphaPremultiply(ref image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            result[i] = texture;
            if (!q.Premultiplied) atlases[(q.TexW, q.TexH)] = texture;
        }
        return result;
    }

    /// <summary>The quads in order, switching the blend mode only where it changes.</summary>
    private static void DrawQuads(Quad[] quads, Texture2D[] textures)
    {
        bool? premultiplied = null;
        for (int i = 0; i < quads.Length; i++)
        {
            var q = quads[i];
            if (premultiplied != q.Premultiplied)
            {
                if (premultiplied is not null) Raylib.EndBlendMode();
                Raylib.BeginBlendMode(q.Premultiplied ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
                premultiplied = q.Premultiplied;
            }
            if (q.Copy)
            {
                // The game's composed still layers: one plain copy, blending off.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(textures[i], new Rectangle(0, 0, q.SrcW, q.SrcH), new Rectangle(q.X, q.Y, q.W, q.H), Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                continue;
            }
            var centre = new Vector2(q.X + q.W / 2f, q.Y + q.H / 2f);
            Raylib.DrawTexturePro(textures[i], new Rectangle(0, 0, q.SrcW, q.SrcH), new Rectangle(centre.X, centre.Y, q.W, q.H),
                new Vector2(q.W / 2f, q.H / 2f), q.Rotation, Color.White);
        }
        if (premultiplied is not null) Raylib.EndBlendMode();
    }
}
