using System.Xml.Linq;
using Xunit.Abstractions;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The macOS download, checked where it is built (no Mac here): package.sh builds the osx-arm64 zip
/// once for the class, unpacked outside the source tree. Its Info.plist tells the truth about the
/// oldest macOS the bundled binaries accept, every binary has Apple-silicon code and an intact
/// signature (Apple silicon runs no unsigned code), and the game's content is where the app looks
/// for it. TAPALETA_PACKAGE_DIST names a folder with packages built earlier in the run instead.
/// In the window tests' collection: one package.sh at a time (they share the staging folder).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MacBundleTests(MacBundleTests.Bundle bundle, ITestOutputHelper output) : IClassFixture<MacBundleTests.Bundle>
{
    [Fact]
    public void The_plist_names_the_program_and_a_minimum_macos_no_lower_than_any_binary_needs()
    {
        var plist = bundle.Plist;
        Assert.Equal("Tapaleta", plist["CFBundleExecutable"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("org.tapaleta.Tapaleta", plist["CFBundleIdentifier"]);
        Assert.Equal(bundle.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(bundle.Version, plist["CFBundleVersion"]);
        Assert.True(File.Exists(Path.Combine(bundle.Contents, "MacOS", plist["CFBundleExecutable"])), "no program where CFBundleExecutable says");
        Assert.True(File.Exists(Path.Combine(bundle.Contents, "Resources", plist["CFBundleIconFile"] + ".icns")), "no icon where CFBundleIconFile says");

        var stated = Version.Parse(plist["LSMinimumSystemVersion"]);
        var (newest, needs) = bundle.Binaries.SelectMany(b => b.Slices.Where(s => s.CpuType == MachO.Arm64 && s.MinimumMacOS is not null).Select(s => (s.MinimumMacOS!, b.File)))
            .MaxBy(x => x.Item1);
        foreach (var b in bundle.Binaries)
            output.WriteLine($"{Path.GetFileName(b.File)}: macOS {string.Join(", ", b.Slices.Select(s => s.MinimumMacOS?.ToString() ?? "?"))}");
        Assert.True(Norm(stated) >= Norm(newest), $"LSMinimumSystemVersion is {stated}, but {Path.GetFileName(needs)} needs macOS {newest}");
        // The README's Install section names the same macOS.
        var readme = File.ReadAllText(Path.Combine(bundle.Tree, "README.md"));
        Assert.Contains($"macOS {stated.Major}", readme, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_binary_has_apple_silicon_code_with_an_intact_signature()
    {
        Assert.NotEmpty(bundle.Binaries);
        foreach (var binary in bundle.Binaries)
        {
            var name = Path.GetRelativePath(bundle.Contents, binary.File);
            var arm = binary.Slices.Where(s => s.CpuType == MachO.Arm64).ToList();
            Assert.True(arm.Count == 1, $"{name} has no arm64 code");
            var signature = arm[0].Signature;
            Assert.True(signature is not null, $"{name} is not signed: Apple silicon does not run it");
            output.WriteLine($"{name}: {signature.Identifier}{(signature.AdHoc ? " (ad hoc)" : "")}, {signature.Pages} pages");
            Assert.True(signature.BadPages.Count == 0, $"{name}: {signature.BadPages.Count} of {signature.Pages} code pages differ from their signed hashes (changed after signing)");
        }
        Assert.Contains(bundle.Binaries, b => Path.GetFileName(b.File) == "Tapaleta");
    }

    [Fact]
    public void The_content_is_under_resources_exactly_as_in_the_source_tree()
    {
        var shipped = Path.Combine(bundle.Contents, "Resources", "content");
        var source = Path.Combine(bundle.Tree, "content");
        Assert.False(Directory.Exists(Path.Combine(bundle.Contents, "MacOS", "content")), "a second content folder beside the program");
        var expected = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(source, f)).Order().ToList();
        var actual = Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(shipped, f)).Order().ToList();
        Assert.Equal(expected, actual);
        foreach (var file in expected)
            Assert.True(File.ReadAllBytes(Path.Combine(source, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(shipped, file))), $"Resources/content/{file} differs from content/{file}");
    }

    // 15 and 15.0 are the same macOS.
    private static Version Norm(Version v) => new(v.Major, Math.Max(0, v.Minor), Math.Max(0, v.Build));

    /// <summary>The osx-arm64 zip built once and unpacked outside the tree, its plist and its Mach-O binaries read.</summary>
    public sealed class Bundle : IDisposable
    {
        private readonly string _outside;

        public Bundle()
        {
            Tree = Path.GetDirectoryName(ContentLocation.Find())!;
            Version = XDocument.Load(Path.Combine(Tree, "Directory.Build.props")).Descendants("Version").Single().Value;
            var dist = Environment.GetEnvironmentVariable("TAPALETA_PACKAGE_DIST");
            if (string.IsNullOrEmpty(dist))
            {
                dist = Path.Combine(Tree, "dist");
                PackagedGameTests.Packages.Tool(Path.Combine(Tree, "package.sh"), "osx-arm64");
            }
            _outside = Directory.CreateTempSubdirectory("tapaleta-macos-").FullName;
            PackagedGameTests.Packages.Tool("unzip", "-q", Path.Combine(dist, $"tapaleta-{Version}-osx-arm64.zip"), "-d", _outside);
            Contents = Path.Combine(_outside, "Tapaleta.app", "Contents");
            var dict = XDocument.Load(Path.Combine(Contents, "Info.plist"), LoadOptions.None).Root!.Element("dict")!.Elements().ToList();
            var plist = new Dictionary<string, string>();
            for (int i = 0; i + 1 < dict.Count; i += 2)
                if (dict[i].Name == "key") plist[dict[i].Value] = dict[i + 1].Name == "string" ? dict[i + 1].Value : dict[i + 1].Name.LocalName;
            Plist = plist;
            Binaries = Directory.EnumerateFiles(Contents, "*", SearchOption.AllDirectories).Where(MachO.Is).Select(MachO.Read).ToList();
        }

        public string Tree { get; }
        public string Version { get; }
        public string Contents { get; }
        public IReadOnlyDictionary<string, string> Plist { get; }
        internal IReadOnlyList<MachO> Binaries { get; }

        public void Dispose()
        {
            try { Directory.Delete(_outside, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
