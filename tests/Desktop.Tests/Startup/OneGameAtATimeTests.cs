/*
 * Checks OneGameAtATime.Claim, which lets one holder at a time have a data folder. A claim returns
 * an object that holds the folder until it is disposed, or null when another has it; if the folder
 * cannot be made it still returns an object, with a warning logged. The tests keep the lines told
 * through the callback apart from the log, and check that a refusal uses only the first and a
 * failure only the second.
 */
using Tapaleta.Platform;

namespace Tapaleta.Desktop.Tests;

public sealed class OneGameAtATimeTests
{
    private static (EngineLog Log, MemoryLogSink Sink) Log()
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    [Fact]
    public void A_second_claim_of_the_same_folder_is_refused_with_one_line_until_the_first_ends()
    {
        var folder = Path.Combine(Directory.CreateTempSubdirectory("tapaleta-one-").FullName, "data"); // made by the claim
        try
        {
            var (log, sink) = Log();
            var said = new List<string>();
            // The end of this using block releases the folder, which the later claim depends on.
            using (var first = OneGameAtATime.Claim(folder, log, said.Add))
            {
                Assert.NotNull(first);
                Assert.Empty(said);
                // Nobody takes the request here (the first has no window yet): the second says so and ends.
                Assert.Null(OneGameAtATime.Claim(folder, log, said.Add));
                Assert.Equal("Tapaleta is already running; its window comes to the front as soon as it is ready", Assert.Single(said));
                // The refused claim leaves its request as a file in the folder, and it is still
                // there because nobody took it.
                Assert.True(File.Exists(Path.Combine(folder, OneGameAtATime.RequestName)));
            }
            // The first has ended: the folder is free again.
            using (var again = OneGameAtATime.Claim(folder, log, said.Add)) Assert.NotNull(again);
            // Still the one line from the refusal: the claim that succeeded added none.
            Assert.Single(said);
            Assert.Empty(sink.Entries);
        }
        finally { Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true); }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_told_once_and_the_game_plays()
    {
        var root = Directory.CreateTempSubdirectory("tapaleta-one-").FullName;
        try
        {
            // A plain file in the place of the parent folder makes creating "data" beneath it
            // fail, whatever the permissions.
            var blocker = Path.Combine(root, "file");
            File.WriteAllText(blocker, "not a folder");
            var (log, sink) = Log();
            var said = new List<string>();
            // Declared inside the try, so the claim is disposed before the finally deletes the
            // folder.
            using var game = OneGameAtATime.Claim(Path.Combine(blocker, "data"), log, said.Add);
            Assert.NotNull(game);
            Assert.Empty(said);
            var warning = Assert.Single(sink.Lines(LogLevel.Warning));
            Assert.Contains(Path.Combine(blocker, "data", OneGameAtATime.LockName), warning);
            Assert.Contains("playing without looking for another copy", warning);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
