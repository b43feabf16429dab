/*
 * Builds the root command and ties a successful parse to the run callback, whose result becomes
 * the exit code. The checks hang on the options themselves, so bad input is reported as a usage
 * error and the callback is not reached. Create only describes the command; nothing runs until the
 * caller parses arguments and invokes the result.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Boxwise.Desktop;

/// <summary>The command line: options, their checks, and the hand-over to the host.</summary>
public static class BoxwiseCommand
{
    public static RootCommand Create(Func<LaunchOptions, int> run)
    {
        var level = new Option<int?>("--level") { Description = "Start at level N (1 is the first).", HelpName = "N", CustomParser = CountingNumber };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder that holds the settings file (default: $BOXWISE_DATA_DIR, else the user's data folder).",
            HelpName = "DIR",
        };
        dataDir.AcceptLegalFilePathsOnly();
        dataDir.Validators.Add(r =>
        {
            // An absent option reads as null and passes, which leaves the choice of default folder
            // to later code; only a blank name is refused.
            if (r.GetValueOrDefault<string?>() is { } dir && string.IsNullOrWhiteSpace(dir))
                r.AddError("--data-dir needs a folder; it was given an empty name.");
        });
        var reset = new Option<bool>("--reset-progress") { Description = "Forget the saved levels before starting (the sound switch stays)." };
        var fullScreen = new Option<bool>("--fullscreen") { Description = "Start in full screen; F11 switches back and forth." };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = $"Run the frames given by --frames (default {LaunchOptions.DefaultScreenshotFrames}), save a PNG of the window to FILE, and exit; F12 saves it at once too.",
            HelpName = "FILE",
        };
        screenshot.AcceptLegalFilePathsOnly();
        screenshot.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (path is null) return;
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--screenshot must name a .png file.");
            // Making the path full first lets a bare name such as shot.png be checked against the
            // current folder. Both checks run, so one bad path can collect two errors.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) r.AddError($"--screenshot: the folder {dir} does not exist.");
        });
        // No default is set here: the value must stay null when the option is absent, because
        // LaunchOptions.FrameLimit then picks 30 frames for a screenshot run and no limit
        // otherwise.
        var frames = new Option<int?>("--frames")
        {
            Description = "Run N frames, then exit (with --screenshot: then save it).",
            HelpName = "N",
            CustomParser = CountingNumber,
        };

        var verbose = new Option<bool>("--verbose") { Description = "Also print diagnostic lines (level numbers, ad-service calls, move traces)." };

        var msaa = new Option<string>("--msaa")
        {
            Description = "Multisampled edges: on, off, or auto (on unless the GL draws in software).",
            HelpName = "on|off|auto",
            DefaultValueFactory = _ => "auto",
        };
        // With other words refused here, the catch-all arm of the switch below only ever meets
        // auto.
        msaa.AcceptOnlyFromAmong("on", "off", "auto");

        var root = new RootCommand("Boxwise: slide the blocks off the board.")
        {
            level, dataDir, reset, fullScreen, screenshot, frames, verbose, msaa,
        };
        // Options left out arrive as null or false, and Scene keeps its null because no option
        // sets it.
        root.SetAction(parse => run(new LaunchOptions
        {
            Level = parse.GetValue(level),
            DataDirectory = parse.GetValue(dataDir),
            ResetProgress = parse.GetValue(reset),
            FullScreen = parse.GetValue(fullScreen),
            ScreenshotPath = parse.GetValue(screenshot),
            Frames = parse.GetValue(frames),
            Verbose = parse.GetValue(verbose),
            Antialiasing = parse.GetValue(msaa) switch
            {
                "on" => Antialiasing.On,
                "off" => Antialiasing.Off,
                _ => Antialiasing.Auto,
            },
        }));
        return root;
    }

    /// <summary>A whole number from 1 up; anything else is a usage error naming the option.</summary>
    private static int? CountingNumber(ArgumentResult result)
    {
        var name = (result.Parent as OptionResult)?.Option.Name ?? "the option";
        // NumberStyles.None admits digits alone, so "+3", "-1" and "1,000" fail, as does a number
        // too big for an int; "0" parses but falls to the last test. Whether a level exists is
        // checked later, in Launcher.Start.
        if (result.Tokens.Count != 1 || !int.TryParse(result.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
        {
            result.AddError($"{name} takes a whole number from 1 up.");
            // Null also means the option was not given, so it is the error added above that stops
            // the run.
            return null;
        }
        return n;
    }
}
