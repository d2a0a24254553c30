using System.Diagnostics;
using System.Xml.Linq;
using Xunit.Abstractions;

namespace Tapaleta.EndToEnd.Tests;

/// <summary>
/// The game as people download it: package.sh builds the Linux tarball (and the Debian package when
/// dpkg-deb is there), which is unpacked in a folder outside the source tree and started in a bare
/// environment (no dotnet on the PATH, an empty home). Every scene is shown once, so an asset or a
/// component the package lacks, or one the trimmer took away, fails here.
/// Set TAPALETA_PACKAGE_DIST to a folder with packages built earlier in the run to skip the build.
/// With the other windowed tests, one window at a time: their screen captures must not wait on a build.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PackagedGameTests(PackagedGameTests.Packages packages, ITestOutputHelper output) : IClassFixture<PackagedGameTests.Packages>
{
    [Fact]
    public void The_unpacked_tarball_starts_outside_the_source_tree_and_shows_every_scene()
    {
        var top = packages.Unpacked;
        // The launcher at the top starts lib/tapaleta/Tapaleta with the runtime's diagnostics channel already off.
        Assert.StartsWith("#!/bin/sh", File.ReadAllText(Path.Combine(top, "tapaleta")));
        Assert.True(File.Exists(Path.Combine(top, "share", "tapaleta", "scenes", "scenes.json")), "the tarball carries no content");

        var run = Packages.Run(Path.Combine(top, "tapaleta"), top, "--tour", "all", "--tour-frames", "3", "--uncapped", "--window", "640x360");

        output.WriteLine(run.Describe());
        Assert.True(run.ExitCode == 0, $"the packaged game exited with {run.ExitCode}: {run.Describe()}");
        Assert.Empty(run.Faults);
    }

    [Fact]
    public void Each_build_prints_its_version_and_a_plain_publish_runs_from_its_own_folder()
    {
        var tree = Path.GetDirectoryName(ContentLocation.Find())!;
        var version = Packages.Run(Path.Combine(packages.Unpacked, "tapaleta"), packages.Unpacked, "--version");
        Assert.Equal(0, version.ExitCode);
        Assert.Equal([$"Tapaleta {packages.Version}"], version.Stdout);

        // A developer's own publish, with no profile: the project file brings the content along.
        var published = Directory.CreateTempSubdirectory("tapaleta-publish-").FullName;
        try
        {
            Packages.Tool("dotnet", "publish", Path.Combine(tree, "src", "Desktop"), "-c", "Release", "-o", published, "-nologo", "-v", "quiet");
            Assert.True(File.Exists(Path.Combine(published, "content", "scenes", "scenes.json")), "dotnet publish left the content folder out");
            var dotnet = Path.GetDirectoryName(Environment.ProcessPath) is { } d && File.Exists(Path.Combine(d, "dotnet")) ? Path.Combine(d, "dotnet") : "/usr/bin/dotnet";
            var run = Packages.Run(dotnet, published, Path.Combine(published, "Tapaleta.dll"), "--tour", "all", "--tour-frames", "3", "--uncapped", "--window", "640x360");
            output.WriteLine(run.Describe());
            Assert.True(run.ExitCode == 0, $"the published game exited with {run.ExitCode}: {run.Describe()}");
            Assert.Empty(run.Faults);
        }
        finally { Directory.Delete(published, recursive: true); }
    }

    [Fact]
    public void The_packaged_game_reads_its_own_content_and_names_an_asset_it_lacks()
    {
        var copy = Packages.Copy(packages.Unpacked);
        try
        {
            File.Delete(Path.Combine(copy, "share", "tapaleta", "art", "door.svg"));

            var run = Packages.Run(Path.Combine(copy, "tapaleta"), copy, "--frames", "1");

            output.WriteLine(run.Describe());
            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.Stderr);
            Assert.StartsWith("tapaleta: share/tapaleta/", line); // the package's own folder, not the source tree's
            Assert.Contains("art/door.svg", line);
        }
        finally { Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true); }
    }

    [Fact]
    public void The_debian_package_gives_a_tapaleta_command_and_a_valid_desktop_entry()
    {
        // dpkg-deb is part of dpkg, on every Debian machine: package.sh always builds the package here.
        var deb = packages.Deb ?? throw new Xunit.Sdk.XunitException("package.sh built no Debian package");
        var root = Directory.CreateTempSubdirectory("tapaleta-deb-").FullName;
        try
        {
            Packages.Tool("dpkg-deb", "-x", deb, root);
            var desktop = Path.Combine(root, "usr", "share", "applications", "org.tapaleta.Tapaleta.desktop");
            Assert.True(File.Exists(desktop), "no desktop entry in the package");
            foreach (var size in new[] { 16, 32, 48, 64, 128, 256, 512 })
                Assert.True(File.Exists(Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", "tapaleta.png")), $"no {size} px icon");
            var metainfo = XDocument.Load(Path.Combine(root, "usr", "share", "metainfo", "org.tapaleta.Tapaleta.metainfo.xml"));
            Assert.Equal(packages.Version, metainfo.Descendants("release").Single().Attribute("version")?.Value);
            // The font links point into fonts-sil-andika, which the package depends on: the system's copy stands in for it here.
            Assert.True(Directory.Exists(Packages.AndikaFolder), $"no {Packages.AndikaFolder}: sudo apt-get install fonts-sil-andika");
            Directory.CreateDirectory(Path.Combine(root, "usr", "share", "fonts", "truetype"));
            Packages.Tool("cp", "-a", Packages.AndikaFolder, Path.Combine(root, "usr", "share", "fonts", "truetype"));

            var run = Packages.Run(Path.Combine(root, "usr", "bin", "tapaleta"), root, "--frames", "30", "--window", "640x360");

            output.WriteLine(run.Describe());
            Assert.True(run.ExitCode == 0, $"the installed game exited with {run.ExitCode}: {run.Describe()}");
            Assert.Empty(run.Faults);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void The_debian_package_and_its_desktop_metadata_pass_the_distributions_checks()
    {
        var deb = packages.Deb ?? throw new Xunit.Sdk.XunitException("package.sh built no Debian package");
        Packages.Require("lintian", "lintian");
        Packages.Require("desktop-file-validate", "desktop-file-utils");
        Packages.Require("appstreamcli", "appstream");
        var root = Directory.CreateTempSubdirectory("tapaleta-deb-").FullName;
        try
        {
            Packages.Tool("dpkg-deb", "-x", deb, root);
            var checks = new (string Tool, string[] Args, Func<string, bool> Fault)[]
            {
                // Any error or warning fails; the overrides the package carries give their reasons.
                ("lintian", ["--fail-on", "error,warning", deb], l => l.StartsWith("E:", StringComparison.Ordinal) || l.StartsWith("W:", StringComparison.Ordinal)),
                // desktop-file-validate prints only what is wrong, hints too (an entry shown in two menus).
                ("desktop-file-validate", [Path.Combine(root, "usr", "share", "applications", "org.tapaleta.Tapaleta.desktop")], l => l.Length > 0),
                // Pedantic: errors and warnings fail; infos and pedantic notes are printed (the mixed-case id stays: it names the files).
                ("appstreamcli", ["validate", "--pedantic", "--no-net", Path.Combine(root, "usr", "share", "metainfo", "org.tapaleta.Tapaleta.metainfo.xml")],
                    l => l.StartsWith("E:", StringComparison.Ordinal) || l.StartsWith("W:", StringComparison.Ordinal)),
            };
            foreach (var (tool, args, fault) in checks)
            {
                var (code, text) = Packages.Capture(tool, args);
                output.WriteLine($"{tool}: exit {code}\n{text}");
                Assert.True(code == 0, $"{tool} exited with {code}: {text}");
                Assert.DoesNotContain(text.Split('\n').Select(l => l.Trim()), l => fault(l));
            }
            var metainfo = XDocument.Load(Path.Combine(root, "usr", "share", "metainfo", "org.tapaleta.Tapaleta.metainfo.xml"));
            Assert.True(metainfo.Descendants("screenshot").Count() >= 2, "the AppStream file shows fewer than two screenshots");
            foreach (var image in metainfo.Descendants("image"))
                Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(ContentLocation.Find())!, "docs", Path.GetFileName(image.Value))), $"{image.Value} is not one of docs/");
            Assert.Equal("The Tapaleta developers", metainfo.Descendants("developer").Single().Element("name")?.Value);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void The_debian_package_depends_on_the_c_and_cxx_libraries_its_binaries_need()
    {
        var deb = packages.Deb ?? throw new Xunit.Sdk.XunitException("package.sh built no Debian package");
        Packages.Require("objdump", "binutils");
        var root = Directory.CreateTempSubdirectory("tapaleta-deb-").FullName;
        try
        {
            Packages.Tool("dpkg-deb", "-x", deb, root);
            var depends = Packages.Capture("dpkg-deb", ["-f", deb, "Depends"]).Output.Trim();
            output.WriteLine("Depends: " + depends);
            var libc = Debian.Minimum(depends, "libc6") ?? throw new Xunit.Sdk.XunitException($"Depends names no libc6 version: {depends}");
            var binaries = Directory.EnumerateFiles(Path.Combine(root, "usr", "lib", "tapaleta"), "*", SearchOption.AllDirectories).Where(Debian.IsElf).ToList();
            Assert.NotEmpty(binaries);
            foreach (var binary in binaries)
            {
                var symbols = Packages.Capture("objdump", ["-T", binary]).Output;
                var needed = Packages.Capture("objdump", ["-p", binary]).Output;
                var glibc = Debian.Newest(symbols, "GLIBC_");
                output.WriteLine($"{Path.GetFileName(binary)}: GLIBC_{glibc}, GLIBCXX_{Debian.Newest(symbols, "GLIBCXX_")}");
                if (glibc is not null) Assert.True(glibc <= libc, $"{Path.GetFileName(binary)} needs GLIBC_{glibc}, Depends says libc6 (>= {libc})");
                if (needed.Contains("libstdc++.so.6", StringComparison.Ordinal))
                {
                    var cxx = Debian.Newest(symbols, "GLIBCXX_") ?? new Version(3, 4);
                    var gcc = Debian.GccOf(cxx) ?? throw new Xunit.Sdk.XunitException($"{Path.GetFileName(binary)} needs GLIBCXX_{cxx}, newer than this check knows");
                    var libstdcxx = Debian.Minimum(depends, "libstdc++6") ?? throw new Xunit.Sdk.XunitException($"{Path.GetFileName(binary)} links libstdc++ but Depends names no libstdc++6 version: {depends}");
                    Assert.True(gcc <= libstdcxx, $"{Path.GetFileName(binary)} needs GLIBCXX_{cxx} (GCC {gcc}), Depends says libstdc++6 (>= {libstdcxx})");
                }
            }
            // The README names the oldest systems by this same glibc.
            var readme = File.ReadAllText(Path.Combine(Path.GetDirectoryName(ContentLocation.Find())!, "README.md"));
            Assert.Contains($"glibc {libc.Major}.{libc.Minor}", readme, StringComparison.Ordinal);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>Reading Debian's dependency fields and ELF symbol versions.</summary>
    private static class Debian
    {
        public static bool IsElf(string file)
        {
            using var f = File.OpenRead(file);
            Span<byte> magic = stackalloc byte[4];
            return f.Read(magic) == 4 && magic.SequenceEqual("\u007fELF"u8);
        }

        /// <summary>The version of "PACKAGE (>= X.Y...)" in a Depends field (numbers before any dash or letter).</summary>
        public static Version? Minimum(string depends, string package)
        {
            var m = System.Text.RegularExpressions.Regex.Match(depends, $@"(^|[,|]\s*){System.Text.RegularExpressions.Regex.Escape(package)} \(>= ([0-9]+(\.[0-9]+)*)");
            return m.Success ? Parse(m.Groups[2].Value) : null;
        }

        /// <summary>The newest PREFIX version among the symbol versions objdump -T lists (GLIBC_2.35, GLIBCXX_3.4.22).</summary>
        public static Version? Newest(string symbols, string prefix) =>
            System.Text.RegularExpressions.Regex.Matches(symbols, $@"\b{prefix}([0-9]+(\.[0-9]+)+)\b").Select(m => Parse(m.Groups[1].Value)).Max();

        /// <summary>
        /// The GCC release whose libstdc++ first defines this GLIBCXX version (GCC's ABI list), by its major number as
        /// Debian's libstdc++6 versions count (GLIBCXX_3.4.22 came with GCC 6: libstdc++6 (>= 6)).
        /// </summary>
        public static Version? GccOf(Version glibcxx) =>
            glibcxx <= new Version(3, 4, 20) ? new Version(4, 0) : glibcxx.Build switch
            {
                21 => new Version(5, 0), 22 => new Version(6, 0), 23 or 24 => new Version(7, 0), 25 => new Version(8, 0),
                26 or 27 or 28 => new Version(9, 0), 29 => new Version(11, 0), 30 => new Version(12, 0), 31 or 32 => new Version(13, 0),
                33 => new Version(14, 0),
                _ => null,
            };

        private static Version Parse(string v)
        {
            var parts = v.Split('.');
            return parts.Length == 1 ? new Version(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), 0) : Version.Parse(v);
        }
    }

    /// <summary>The packages of this tree, built once for the class, and the tarball unpacked outside the tree.</summary>
    public sealed class Packages : IDisposable
    {
        private readonly List<string> _folders = new();

        public Packages()
        {
            _ = TestDisplay.Name; // the run's display (its own Xvfb when DISPLAY is empty), or one line saying what is missing
            var tree = Path.GetDirectoryName(ContentLocation.Find())!;
            Version = XDocument.Load(Path.Combine(tree, "Directory.Build.props")).Descendants("Version").Single().Value;
            var dist = Environment.GetEnvironmentVariable("TAPALETA_PACKAGE_DIST");
            if (string.IsNullOrEmpty(dist))
            {
                dist = Path.Combine(tree, "dist");
                Tool(Path.Combine(tree, "package.sh"), "linux-x64");
            }
            var tarball = Path.Combine(dist, $"tapaleta-{Version}-linux-x64.tar.gz");
            var outside = Directory.CreateTempSubdirectory("tapaleta-package-").FullName;
            _folders.Add(outside);
            Tool("tar", "-xzf", tarball, "-C", outside);
            Unpacked = Path.Combine(outside, $"tapaleta-{Version}-linux-x64");
            var deb = Path.Combine(dist, $"tapaleta_{Version}_amd64.deb");
            Deb = File.Exists(deb) ? deb : null;
        }

        public string Version { get; }
        public string Unpacked { get; }
        public string? Deb { get; }

        public static string Copy(string unpacked)
        {
            var copy = Path.Combine(Directory.CreateTempSubdirectory("tapaleta-package-copy-").FullName, Path.GetFileName(unpacked));
            Tool("cp", "-a", unpacked, copy);
            return copy;
        }

        /// <summary>Where Debian's fonts-sil-andika puts the game's font (the .deb links to it).</summary>
        public const string AndikaFolder = "/usr/share/fonts/truetype/andika";

        /// <summary>A check's tool, or one line saying it is missing and how to install it (./test.sh installs .ci/packages).</summary>
        public static void Require(string tool, string package)
        {
            if (!Has(tool)) throw new Xunit.Sdk.XunitException($"{tool} is not installed, so this check cannot run: sudo apt-get install {package} (./test.sh installs what .ci/packages lists)");
        }

        /// <summary>Runs a helper program to its end; its exit code and what it printed (both streams).</summary>
        public static (int Code, string Output) Capture(string file, IEnumerable<string> args)
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10 * 60 * 1000)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{file} did not end"); }
            p.WaitForExit();
            return (p.ExitCode, stdout.Result + stderr.Result);
        }

        public static bool Has(string tool) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

        /// <summary>Runs a helper program to its end; a failure fails the test with what it printed.</summary>
        public static void Tool(string file, params string[] args)
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(15 * 60 * 1000)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{file} did not end"); }
            if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {p.ExitCode}: {stdout.Result} {stderr.Result}");
        }

        /// <summary>The packaged game in a bare environment, as a new user starts it: only DISPLAY, an empty home and the system's PATH.</summary>
        public static Run Run(string program, string workingFolder, params string[] args)
        {
            var home = Directory.CreateTempSubdirectory("tapaleta-home-").FullName;
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingFolder,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment.Clear();
            psi.Environment["HOME"] = home;
            psi.Environment["PATH"] = "/usr/bin:/bin";
            psi.Environment["DISPLAY"] = TestDisplay.Name;
            try
            {
                using var p = Process.Start(psi)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"the packaged game did not end within 120 s: {stdout.Result}"); }
                p.WaitForExit();
                return new Run(p.ExitCode, Lines(stdout.Result), Lines(stderr.Result).Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToList());
            }
            finally { Directory.Delete(home, recursive: true); }
        }

        private static List<string> Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

        public void Dispose()
        {
            foreach (var f in _folders)
                try { Directory.Delete(f, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One finished run: exit code and what it printed (the sound library's chatter left out).</summary>
    public sealed record Run(int ExitCode, IReadOnlyList<string> Stdout, IReadOnlyList<string> Stderr)
    {
        /// <summary>Errors and warnings, except that this machine may have no sound card.</summary>
        public IEnumerable<string> Faults =>
            Stdout.Where(l => l.StartsWith("error", StringComparison.Ordinal) || (l.StartsWith("warning", StringComparison.Ordinal) && !l.Contains("no audio device", StringComparison.Ordinal)))
                  .Concat(Stderr);

        public string Describe() => $"exit {ExitCode}; stdout: {string.Join(" | ", Stdout)}; stderr: {string.Join(" | ", Stderr)}";
    }
}
