/*
 * Checks which data folder DataFolder.Resolve picks from the environment, the platform flags and
 * the home folder, all passed in, so each platform's rule can be tested on any machine.
 */
using Tapaleta.Game.Saved;

namespace Tapaleta.Game.Tests.Saved;

public sealed class DataFolderTests
{
    public static TheoryData<string, string, bool, bool, string> Cases() => new()
    {
        // environment (NAME=value;...), what it is, windows, macOS, expected
        { "TAPALETA_DATA_DIR=/tmp/t;XDG_DATA_HOME=/x", "override wins", false, false, "/tmp/t" },
        { "XDG_DATA_HOME=/x/data", "XDG", false, false, "/x/data/tapaleta" },
        { "", "XDG default", false, false, "/home/k/.local/share/tapaleta" },
        { "XDG_DATA_HOME=relative", "relative XDG is ignored", false, false, "/home/k/.local/share/tapaleta" },
        { "APPDATA=/w/Roaming", "Windows", true, false, "/w/Roaming/Tapaleta" },
        { "", "macOS", false, true, "/home/k/Library/Application Support/Tapaleta" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_data_folder_follows_each_platform_rule(string environment, string what, bool windows, bool macOS, string expected)
    {
        // "A=1;B=2" becomes two entries, A to 1 and B to 2. A name that is not listed reads as
        // null, like an unset variable.
        var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // Backslashes are turned into slashes so one expected text fits whichever separator the
        // running system uses.
        Assert.Equal(expected, DataFolder.Resolve(n => env.GetValueOrDefault(n), windows, macOS, "/home/k").Replace('\\', '/'));
        // Only labels the case in the test's name; the discard marks it as used.
        _ = what;
    }
}
