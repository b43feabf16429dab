/*
 * Checks points sampled from the icon that AppIcon.Render draws, compares the committed PNG with a
 * fresh drawing channel by channel, looks for fixed lines in the desktop entry, and asks xprop
 * what icon the running game's window carries. The drawing and packaging tests need no display,
 * and they find their files through RepoFile. The window test shares the screen fixture with the
 * other tests of its collection, and its constructor calls Require on it before the test uses the
 * display.
 */
using System.Diagnostics;
using Boxwise.SceneRunner;
using static Boxwise.Desktop.Tests.Pixels;

namespace Boxwise.Desktop.Tests;

/// <summary>The icon drawn in code, the PNG made from it for desktop menus, and the window's icon.</summary>
public sealed class IconTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the one that holds Boxwise.slnx, so the
    /// result does not depend on the working directory. Above the root there is no parent, and the
    /// search ends in the exception.
    /// </summary>
    private static string RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Boxwise.slnx"))) dir = dir.Parent ?? throw new InvalidOperationException("no Boxwise.slnx above the tests");
        return Path.Combine(new[] { dir.FullName }.Concat(parts).ToArray());
    }

    /// <summary>
    /// Takes x and y as fractions of the side, from 0 up to but not including 1, counted from the
    /// top left. At size 64, (0.5, 0.3) is column 32 of row 19, so k = (19 * 64 + 32) * 4 = 4992.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int size, float x, float y)
    {
        int k = ((int)(y * size) * size + (int)(x * size)) * 4;
        return (rgba[k], rgba[k + 1], rgba[k + 2], rgba[k + 3]);
    }

    [Fact]
    public void The_drawing_is_a_blue_block_with_white_arrows_on_a_rounded_light_square()
    {
        const int size = 64;
        var icon = AppIcon.Render(size);
        Assert.Equal(0, At(icon, size, 0.005f, 0.005f).A); // outside the rounded corner
        Assert.Equal(255, At(icon, size, 0.1f, 0.5f).A);
        Assert.True(Brightness(At(icon, size, 0.1f, 0.5f)) > 600, "light background");
        foreach (var (x, y) in new[] { (0.5f, 0.3f), (0.25f, 0.48f), (0.75f, 0.48f) }) // the top face, each side beside its arrow
        {
            var p = At(icon, size, x, y);
            Assert.True(p.B > p.R + 60 && p.B > p.G + 20, $"blue at ({x}, {y}): {Describe(p)}");
        }
        var arrow = At(icon, size, 0.66f, 0.66f);
        Assert.True(Brightness(arrow) > 650, $"an arrow on the right face: {Describe(arrow)}");
    }

    /// <summary>BOXWISE_WRITE_ICON=1 dotnet test --filter Committed_icon draws the file anew after the drawing changed.</summary>
    [Fact]
    public void The_committed_icon_file_is_the_drawing()
    {
        var path = RepoFile("packaging", "linux", "boxwise.png");
        // When writing is asked for, it happens before the read, so the comparison below then
        // covers the new file.
        if (Environment.GetEnvironmentVariable("BOXWISE_WRITE_ICON") == "1") Assert.True(AppIcon.WritePng(path));
        var file = Png.Read(path);
        Assert.Equal((AppIcon.FileSize, AppIcon.FileSize), (file.Width, file.Height));
        var drawn = AppIcon.Render(AppIcon.FileSize);
        int worst = 0;
        for (int y = 0; y < file.Height; y++)
        {
            for (int x = 0; x < file.Width; x++)
            {
                var p = file[x, y];
                int k = (y * file.Width + x) * 4;
                // Bytes subtract as ints, so a difference may be negative; the largest absolute
                // one over the four channels counts. A channel of 100 against 103 gives 3, which
                // is already over the limit of 2.
                worst = Math.Max(worst, new[] { p.R - drawn[k], p.G - drawn[k + 1], p.B - drawn[k + 2], p.A - drawn[k + 3] }.Max(Math.Abs));
            }
        }
        Assert.True(worst <= 2, $"packaging/linux/boxwise.png differs from the drawing by {worst}; write it anew with BOXWISE_WRITE_ICON=1");
    }

    [Fact]
    public void The_desktop_entry_names_the_program_and_its_icon()
    {
        var entry = File.ReadAllLines(RepoFile("packaging", "linux", "boxwise.desktop"));
        // The header must be the first line. The lines below may stand in any order, but each must
        // match a whole line of the file, because Contains searches an array here and not a text.
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var line in new[] { "Type=Application", "Name=Boxwise", "Exec=boxwise", "Icon=boxwise", "Categories=Game;LogicGame;" })
            Assert.Contains(line, entry);
    }
}

/// <summary>The icon the window system shows for the open window.</summary>
[Collection(ScreenCollection.Name)]
public sealed class WindowIconTests
{
    private readonly VirtualScreen _screen;

    public WindowIconTests(VirtualScreen screen)
    {
        screen.Require();
        _screen = screen;
    }

    [Fact]
    public void The_window_carries_the_icon()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-icon-").FullName;
        using var run = BoxwiseRun.Start(_screen.Display, new[] { "--scene", TestScenes.Click, "--data-dir", dir, "--frames", "3600" });
        run.WaitForLine(ClickProbe.Ready);
        var display = _screen.Display!;
        var window = XServer.FindWindow(display);

        var xprop = VirtualScreen.FindOnPath("xprop");
        Assert.True(xprop is not null, "xprop is not installed (Debian: apt-get install x11-utils)");
        var start = new ProcessStartInfo(xprop!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-id", window.Id.ToString(), "_NET_WM_ICON" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using (var p = Process.Start(start)!)
        {
            // The output is read to its end before the wait, as a process blocked on a full pipe
            // would not exit.
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(20000), "xprop hung");
            // Only the size in xprop's heading is compared, not the pixels of the icon.
            Assert.Contains($"Icon ({AppIcon.WindowSize} x {AppIcon.WindowSize})", output);
        }

        // Asking the window to close lets the game end by itself, so that its exit code means
        // something.
        XServer.RequestClose(display, window.Id);
        int code = run.WaitForExit(30);
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        Directory.Delete(dir, recursive: true);
    }
}
