/*
 * Runs a sound scene for 150 frames in a child process and judges it from outside, once by its
 * printed lines and once by recorded samples. The second test needs a strict order: server,
 * socket, recorder, proof that the recorder writes, then the game. Start launches the server and
 * recorder, WaitForGrowth uses the recording's size as the signal that sound has arrived, and Stop
 * ends both before the samples are counted.
 */
using System.Diagnostics;
using Boxwise.Desktop.Audio;
using Boxwise.SceneRunner;

namespace Boxwise.Desktop.Tests;

/// <summary>Sound in the real process: silent and quiet without a device, heard with one.</summary>
[Collection(ScreenCollection.Name)]
public sealed class AudioTests
{
    private readonly VirtualScreen _screen;

    public AudioTests(VirtualScreen screen)
    {
        screen.Require();
        _screen = screen;
    }

    [Fact]
    public void Without_a_sound_device_every_event_plays_silently_and_the_log_says_so_once()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-audio-").FullName;
        // The audio argument is left at false, so Complete points the child at sound servers and
        // cards that do not exist, even on a machine that has them.
        var (code, run) = BoxwiseRun.Complete(_screen.Display, new[] { "--scene", TestScenes.Sound, "--data-dir", dir, "--frames", "150" });
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        Assert.Contains(SoundProbe.Done, run.Output);
        Assert.Single(run.Lines, l => l == DesktopAudioService.NoDeviceLine);
        // Nothing else: no library complaints, no line per sound.
        Assert.Equal(new[] { DesktopAudioService.NoDeviceLine, SoundProbe.Done }, run.Lines.Where(l => l.Length > 0).ToArray());
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void With_a_sound_server_the_events_and_the_music_are_heard()
    {
        var pulse = VirtualScreen.FindOnPath("pulseaudio");
        var parec = VirtualScreen.FindOnPath("parec");
        Assert.True(pulse is not null && parec is not null, "pulseaudio and parec are needed (Debian: pulseaudio pulseaudio-utils)");
        // Made private to this user, as the sound server wants its runtime folder.
        var runtime = Directory.CreateTempSubdirectory("boxwise-pulse-").FullName;
        // Server, recorder and game share this runtime folder, which is how the two clients find
        // the server's socket.
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime, ["HOME"] = runtime };

        using var server = Start(pulse!, env, "--daemonize=no", "--exit-idle-time=-1", "-n", "--disallow-exit",
            "--load=module-null-sink sink_name=nullsink", "--load=module-native-protocol-unix");
        var socket = Path.Combine(runtime, "pulse", "native");
        // Stops early if the server dies, so a failed start does not cost the full 15 seconds.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!File.Exists(socket) && !server.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.True(File.Exists(socket), "the sound server did not start");

        var recording = Path.Combine(runtime, "recording.raw");
        // One channel of 16-bit samples at 22050 Hz makes 44100 bytes a second; the byte
        // arithmetic below depends on these arguments.
        using var recorder = Start(parec!, env, "-d", "nullsink.monitor", "--format=s16le", "--rate=22050", "--channels=1", "--file-format=wav", recording);
        // The monitor streams silence all the time: once the file grows past its header, it records.
        WaitForGrowth(recording, 44, recorder);
        try
        {
            var (code, run) = BoxwiseRun.Complete(_screen.Display, new[] { "--scene", TestScenes.Sound, "--data-dir", runtime, "--frames", "150" },
                audio: true, env: env);
            Assert.True(code == 0, $"exit {code}:\n{run.Output}");
            Assert.DoesNotContain(DesktopAudioService.NoDeviceLine, run.Output);
            // A tenth of a second more in the file: what was played up to the exit is in.
            WaitForGrowth(recording, new FileInfo(recording).Length + 22050 / 10 * 2, recorder);
        }
        finally
        {
            // Both must have ended before the file is read and its folder deleted; the finally
            // does this when an assertion fails too.
            Stop(recorder);
            Stop(server);
        }
        var bytes = File.ReadAllBytes(recording);
        int loud = 0;
        // Starts past the 44-byte header and joins two bytes, low one first. The cast to short
        // restores the sign: 0x18, 0xFC gives -1000, which is just not loud. Widening to int lets
        // Math.Abs take -32768, which would overflow as a short.
        for (int i = 44; i + 1 < bytes.Length; i += 2)
            if (Math.Abs((int)(short)(bytes[i] | bytes[i + 1] << 8)) > 1000) loud++;
        // Integer division gives 5512, so at least 5513 loud samples are needed, about a quarter
        // of a second in total and not necessarily in one stretch.
        Assert.True(loud > 22050 / 4, $"only {loud} loud samples in {bytes.Length / 2}");
        Directory.Delete(runtime, recursive: true);
    }

    /// <summary>
    /// Polls until the file is longer than the given size. With 22050 / 10 * 2 = 4410 bytes added
    /// to the current length, it waits for a further tenth of a second of sound. The size is
    /// checked again after the loop, since the recorder's exit or the time limit also ends it.
    /// </summary>
    private static void WaitForGrowth(string path, long beyond, Process recorder)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!(File.Exists(path) && new FileInfo(path).Length > beyond) && !recorder.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.True(File.Exists(path) && new FileInfo(path).Length > beyond, $"the recorder did not get past {beyond} bytes");
    }

    private static Process Start(string file, Dictionary<string, string> env, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env) start.Environment[k] = v;
        var p = Process.Start(start)!;
        // The empty handlers drain both redirected pipes; a child whose pipe fills up would block
        // on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void Stop(Process p)
    {
        if (p.HasExited) return;
        p.Kill();
        p.WaitForExit(5000);
    }
}
