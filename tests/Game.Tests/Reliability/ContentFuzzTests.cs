using System.Text.RegularExpressions;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;
using Xunit.Abstractions;

namespace Tapaleta.Game.Tests.Reliability;

/// <summary>
/// The shipped scene files and SVG art, broken at random a few hundred times (seeded): the loader
/// either loads what it is given or stops with a ContentException of one line that names a file,
/// never with any other exception. Loading here means what the game does with a file: the scenes
/// that read it, and every sprite they name with its hit mask and pixels.
/// </summary>
public sealed partial class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 7_2025;
    private const int Mutations = 300;
    private const float PixelsPerUnit = 16f; // small pixels: the same drawing code as the window's, a fraction of the cost

    private readonly string _copy = CopyOfContent();

    [GeneratedRegex(@"[\w./-]+\.(json|svg|wav|ogg|ttf)\b")]
    private static partial Regex NamesAFile();

    [Fact]
    public void Broken_scene_and_art_files_load_or_fail_with_one_content_error_line()
    {
        var registry = GameComponents.CreateRegistry();
        List<ContentUses.FileUse> files;
        using (var intact = new GameContent(_copy, registry, "content")) files = ContentUses.Of(intact).Files;
        var rng = new Random(Seed);
        var outcomes = new Dictionary<(string Kind, string Outcome), int>();
        var escaped = new List<string>();
        var samples = new List<string>();

        for (int i = 0; i < Mutations; i++)
        {
            var file = files[rng.Next(files.Count)];
            var full = Path.Combine(_copy, file.Path);
            var intactBytes = File.ReadAllBytes(full);
            var mutation = ContentMutator.Mutate(intactBytes, file.Svg, rng);
            var scenes = file.Scenes.OrderBy(_ => rng.Next()).Take(2).ToArray();
            File.WriteAllBytes(full, mutation.Bytes);
            Exception? error;
            try { error = Record.Exception(() => LoadWhatReads(file, scenes, registry)); }
            finally { File.WriteAllBytes(full, intactBytes); }

            var what = $"#{i} {file.Path}: {mutation.Kind} ({mutation.Detail})";
            string outcome;
            if (error is null) outcome = "loaded";
            else if (error is ContentException)
            {
                outcome = "content error";
                if (error.Message.Contains('\n') || !NamesAFile().IsMatch(error.Message))
                    escaped.Add($"{what}: a content error that is not one line naming a file: {error.Message}");
                if (samples.Count < 12 && rng.NextDouble() < 0.2) samples.Add($"{what} -> {error.Message}");
            }
            else
            {
                outcome = error.GetType().Name;
                escaped.Add($"{what}: {error}");
            }
            var key = (mutation.Kind, outcome);
            outcomes[key] = outcomes.GetValueOrDefault(key) + 1;
        }

        foreach (var ((kind, outcome), count) in outcomes.OrderBy(p => p.Key))
            output.WriteLine($"{kind}: {outcome} x{count}");
        foreach (var s in samples) output.WriteLine(s);
        Assert.True(escaped.Count == 0, $"{escaped.Count} of {Mutations} broken files escaped as other exceptions:\n" + string.Join("\n\n", escaped.Take(8)));
        Assert.Contains(outcomes, p => p.Key.Outcome == "content error"); // the mutations really break files
    }

    /// <summary>What the game does with the file: load the scenes that read it, make their sprites' hit masks and pixels.</summary>
    private void LoadWhatReads(ContentUses.FileUse file, int[] scenes, ComponentRegistry registry)
    {
        using var content = new GameContent(_copy, registry, "content");
        foreach (int index in scenes)
        {
            if (index >= content.Count) continue; // a broken scene list may be shorter now
            foreach (var sprite in ContentUses.SpritesOf(content.Load(index))) Touch(sprite);
        }
        foreach (var reference in file.Sprites) Touch(content.Art.Get(reference));

        static void Touch(Sprite sprite)
        {
            _ = sprite.HitMask;
            sprite.Rasterize(PixelsPerUnit);
        }
    }

    private static string CopyOfContent()
    {
        var copy = Path.Combine(Path.GetTempPath(), "tapaleta-fuzz-" + Guid.NewGuid().ToString("N"));
        var source = ContentRoot.Find();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    public void Dispose()
    {
        try { Directory.Delete(_copy, recursive: true); } catch (IOException) { }
    }
}
