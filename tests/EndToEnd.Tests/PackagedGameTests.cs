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
            if (Packages.Has("desktop-file-validate")) Packages.Tool("desktop-file-validate", desktop);

            var run = Packages.Run(Path.Combine(root, "usr", "bin", "tapaleta"), root, "--frames", "30", "--window", "640x360");

            output.WriteLine(run.Describe());
            Assert.True(run.ExitCode == 0, $"the installed game exited with {run.ExitCode}: {run.Describe()}");
            Assert.Empty(run.Faults);
        }
        finally { Directory.Delete(root, recursive: true); }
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
