/*
 * Writes a small SVG as the icon into a temporary content folder, has WindowIcon draw it, and
 * checks both the bitmap and what reached the log. A good icon must give a bitmap and no log
 * entry, a bad one null and a single warning naming the file.
 */
using Tapaleta.Platform;

namespace Tapaleta.Desktop.Tests;

public class WindowIconTests
{
    /// <summary>
    /// Only opens the root element; the test adds the body and the closing tag, so the case whose
    /// rect lacks its end makes the whole file malformed.
    /// </summary>
    private const string Head = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="64" height="64" viewBox="0 0 64 64">""";

    [Theory]
    [InlineData("""<rect width="64" height="64" fill="#f80"/>""", null)]
    [InlineData("""<image href="file:///etc/hostname" width="64" height="64"/>""", "art/icon.svg")]
    [InlineData("""<use href="other.svg#x"/>""", "art/icon.svg")]
    [InlineData("""<rect width="64" height="64" """, "art/icon.svg")]
    public void The_icon_is_read_as_every_picture_is_and_a_bad_one_costs_one_warning(string body, string? warned)
    {
        var root = Directory.CreateTempSubdirectory("tapaleta-icon-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "art"));
            File.WriteAllText(Path.Combine(root, WindowIcon.File), Head + body + "</svg>");
            var log = new EngineLog();
            var sink = new MemoryLogSink();
            log.AddSink(sink);

            using var bitmap = WindowIcon.Draw(root, log);

            if (warned is null)
            {
                Assert.NotNull(bitmap);
                // The rectangle fills the whole view box, so the pixel at (32, 32) must be fully
                // opaque.
                Assert.Equal(255, bitmap.GetPixel(32, 32).Alpha);
                Assert.Empty(sink.Entries);
            }
            else
            {
                Assert.Null(bitmap);
                var line = Assert.Single(sink.Entries);
                Assert.Equal(LogLevel.Warning, line.Level);
                Assert.Contains(warned, line.Text);
            }
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
