/*
 * Tests the single-file player build as a user would get it. The test takes the file named by the
 * environment or publishes one into a temporary folder, copies it to an otherwise empty folder,
 * and runs that copy twice: once for its version and once on a virtual screen for a screenshot.
 * The picture is then sampled at fixed pixels, and the temporary folder is deleted whether the
 * test passes or fails.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using static Boxwise.Desktop.Tests.Pixels;

namespace Boxwise.Desktop.Tests;

/// <summary>
/// The player's build, made with the README's command and started alone in a folder of its own.
/// BOXWISE_PUBLISHED names a file already published (CI publishes first; a relative path is from the
/// repository); otherwise the test publishes one.
/// </summary>
public sealed class PublishedBuildTests
{
    private static DirectoryInfo Repo()
    {
        // Climbs from the test binaries' folder until the solution file is found; running past the
        // file system root gives a null parent and throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Boxwise.slnx"))) dir = dir.Parent ?? throw new InvalidOperationException("no Boxwise.slnx above the tests");
        return dir;
    }

    private static string Publish(string into)
    {
        // DOTNET_HOST_PATH, when set and not empty, names the dotnet host to use; otherwise dotnet
        // is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Repo().FullName,
        };
        foreach (var a in new[] { "publish", "src/Boxwise.Desktop", "-p:PublishProfile=Player", "-r", RuntimeInformation.RuntimeIdentifier, $"-p:PublishDir={into}/" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both pipes are drained while the process runs. Waiting for exit first could hang,
        // because a child blocks once a redirected pipe is full.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("dotnet publish did not finish within 10 minutes");
        }
        Assert.True(p.ExitCode == 0, $"dotnet publish failed:\n{output.Result}\n{errors.Result}");
        return Path.Combine(into, "Boxwise");
    }

    [Fact]
    public void The_published_file_runs_alone_from_another_folder_tells_its_version_and_draws_level_1()
    {
        var work = Directory.CreateTempSubdirectory("boxwise-published-").FullName;
        try
        {
            // Path.GetFullPath leaves an absolute path as it is and resolves a relative one
            // against the repository, not against the working directory of the test runner.
            var published = Environment.GetEnvironmentVariable("BOXWISE_PUBLISHED") is { Length: > 0 } given
                ? Path.GetFullPath(given, Repo().FullName)
                : Publish(Path.Combine(work, "publish"));
            // One file: the levels and raylib are inside it.
            Assert.Equal(new[] { "Boxwise" }, Directory.GetFiles(Path.GetDirectoryName(published)!).Select(Path.GetFileName));

            var elsewhere = Directory.CreateDirectory(Path.Combine(work, "elsewhere")).FullName;
            var program = Path.Combine(elsewhere, "Boxwise");
            File.Copy(published, program);
            // The copy must be executable to be started, so it takes the published file's mode
            // bits. Unix file modes are not supported on Windows, hence the check.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, File.GetUnixFileMode(published));

            var version = XDocument.Load(Path.Combine(Repo().FullName, "Directory.Build.props")).Descendants("Version").Single().Value;
            // The version run is given no display, so it has to answer without a window. Its
            // single non-empty line must equal the Version in Directory.Build.props.
            var (code, run) = BoxwiseRun.Complete(null, new[] { "--version" }, executable: program);
            Assert.True(code == 0, $"--version: exit {code}:\n{run.Output}");
            Assert.Equal(version, Assert.Single(run.Lines, l => l.Length > 0));

            using var screen = new VirtualScreen();
            screen.Require();
            var shot = Path.Combine(work, "level1.png");
            (code, run) = BoxwiseRun.Complete(screen.Display, new[] { "--screenshot", shot, "--frames", "60", "--data-dir", Path.Combine(work, "data") },
                seconds: 120, executable: program);
            Assert.True(code == 0, $"exit {code}:\n{run.Output}");
            var png = Png.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // Level 1: the blue block on the grey plate, in the middle of a light background.
            var block = png[640, 215];
            var plate = png[470, 400];
            var background = png[40, 680];
            // The colour checks are margins between channels, not exact values, so small
            // differences in shading or rasterizing do not fail them.
            Assert.True(block.B > block.R + 60 && block.B > block.G + 20, $"the block's top is blue: {Describe(block)}");
            Assert.True(Math.Abs(plate.R - plate.B) < 40 && Brightness(plate) < 400, $"the plate is grey: {Describe(plate)}");
            Assert.True(Brightness(background) > 600, $"a light background: {Describe(background)}");
            // Leaving off the first letter matches both "Error" and "error" in an ordinal
            // comparison.
            Assert.DoesNotContain(run.Lines, l => l.Contains("rror", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
