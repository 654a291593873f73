/*
 * Turns the argument array into a HostOptions and passes it to the caller's run function. Run
 * declares the options, adds validators for combinations that make no sense together, sets the
 * action that builds HostOptions, and only then parses. Each custom parser reports a bad value
 * with AddError instead of throwing, so several mistakes can be listed in one go. If parsing ends
 * in errors, they are printed and run is not called; otherwise the exit code is that of the
 * invoked action.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Lanefall.Desktop.Simulation;

namespace Lanefall.Desktop;

/// <summary>Parses the options with System.CommandLine; a wrong option or value exits with <see cref="UsageError"/>.</summary>
public static class CommandLine
{
    public const int UsageError = 2;
    /// <summary>
    /// Both limits are inclusive and hold for width and height alike, through SideOption.
    /// </summary>
    public const int MaxWindowSide = 16384;
    public const int MinWindowSide = 64;

    /// <summary>Parses <paramref name="args"/> and hands the options to <paramref name="run"/>; returns the exit code.</summary>
    public static int Run(string[] args, Func<HostOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        output ??= Console.Out;
        error ??= Console.Error;

        var dataDir = PathOption("--data-dir", "DIR",
            "Directory for the save file and the log (default: the per-user data directory + /Lanefall, or $LANEFALL_DATA_DIR)");
        OptionChecks.RequireDirectory(dataDir);
        // No default shown: without them the window takes a portrait that fits the screen (or its last place).
        var width = SideOption("--width", "Window width in pixels (default: a 9:16 portrait that fits the screen)");
        var height = SideOption("--height", "Window height in pixels (default: a 9:16 portrait that fits the screen)");
        // Nullable, so that a missing option reaches HostOptions as null and not as 0.
        var frames = new Option<int?>("--frames")
        {
            Description = "Run N simulation frames (1/60 s each), then exit with code 0",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", 1, int.MaxValue),
        };
        // Here 0 is a legal value with a meaning of its own, so only null can stand for a missing
        // option.
        var fps = new Option<int?>("--fps")
        {
            Description = "Cap the window's frame rate at N frames a second (0: uncapped); the game still steps at 60",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--fps", 0, 1000),
        };
        var screenshot = PathOption("--screenshot", "FILE", "Write the last frame to FILE as a PNG");
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window: fixed 1/60 s steps as fast as possible",
        };
        var demo = new Option<bool>("--demo")
        {
            Description = "Show the engine demo scene",
        };
        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Let a second brain play the human side through the pointer, so the game plays itself",
        };
        var dev = new Option<bool>("--dev")
        {
            Description = "Developer keys: B deletes the save file, W spawns a piece at your side (off without this option)",
        };
        // The whole int range is legal, negative seeds and 0 included; only text that is no whole
        // number, or one past 32 bits, is refused.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed every random draw, so that the same seed and inputs play the same game",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", int.MinValue, int.MaxValue),
        };
        var statusFile = PathOption("--status-file", "FILE", "Write the scene's status as a JSON object to FILE every 100 ms and at exit");
        var releaseShots = PathOption("--release-shots", "DIR", "Write the frames drawn right after each release of the mouse button to DIR as PNGs (release-<frame>.png)");
        OptionChecks.RequireDirectory(releaseShots);
        var hashFile = PathOption("--hash-file", "FILE", "Write one line per frame to FILE with a hash of the game's state (board and UI apart), to compare two runs");
        var record = PathOption("--record", "FILE", "Write the run's seed, its game options and every pointer and key transition to FILE");
        var replay = PathOption("--replay", "FILE", "Play back a recording made with --record (in the window or with --headless) and stop where it ended");
        // For the packaging script: the desktop entry and the app bundle need the icon as a file.
        var writeIcon = PathOption("--write-icon", "FILE", "Write the game's icon to FILE as a PNG and exit");
        // Hidden only leaves the option out of the help text; it still parses like the others.
        writeIcon.Hidden = true;
        var simulate = new Option<int?>("--simulate")
        {
            Description = "Play N boards headless, both sides by machine, on all cores, and print a balance table",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--simulate", 1, 100_000),
        };
        var pace = new Option<(double, double)?>("--pace")
        {
            Description = "With --simulate: the self-player's seconds between moves, as MIN-MAX (default 2-4.5)",
            HelpName = "SECONDS-SECONDS",
            CustomParser = ParsePace,
        };
        var difficulty = new Option<string?>("--difficulty")
        {
            Description = "With --simulate: the computer's difficulty, Easy, Normal or Hard (default Normal)",
            HelpName = "LEVEL",
            CustomParser = r =>
            {
                var token = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                // The parse is only a check: the token goes on as it was typed, and
                // HostOptions.Difficulty stays text.
                if (SimulationOptions.ParseDifficulty(token) is not null) return token;
                r.AddError($"--difficulty expects Easy, Normal or Hard, not '{token}'.");
                return null;
            },
        };
        // Offers the names to shell completion; it does not restrict the value, which the custom
        // parser does.
        difficulty.CompletionSources.Add(SimulationOptions.DifficultyNames);
        var level = new Option<int?>("--level")
        {
            Description = "With --simulate: the level the boards are played at (default 1)",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--level", 1, SimulationOptions.MaxLevel),
        };
        var json = PathOption("--json", "FILE", "With --simulate: also write the table to FILE as JSON");

        // Only options listed here are recognised. One that is declared above but left out of this
        // list would be refused as unknown when typed.
        var root = new RootCommand("Lanefall: a 3D puzzle-battle game. Launch your pieces down the lanes at the enemy's wall.")
        {
            dataDir, width, height, frames, fps, screenshot, releaseShots, headless, demo, autoplay, dev, seed, statusFile, hashFile, record, replay, writeIcon,
            simulate, pace, difficulty, level, json,
        };
        // The balance options describe a simulation; without one they would silently do nothing.
        root.Validators.Add(r =>
        {
            // No result means that --simulate was not typed. With it, this validator has nothing
            // to object to and the next one takes over; of the two, only one ever gets past its
            // first line.
            if (r.GetResult(simulate) is not null) return;
            foreach (var only in new Option[] { pace, difficulty, level, json })
                if (r.GetResult(only) is not null) r.AddError($"{only.Name} only goes with --simulate.");
        });
        // A balance run plays boards of its own, headless, and writes only its table; what it does not use would be
        // silently ignored.
        root.Validators.Add(r =>
        {
            if (r.GetResult(simulate) is null) return;
            // Implicit is false only for an option that was really typed, so a result the parser
            // fills in from a default does not count as a clash. Each clash adds its own error.
            foreach (var unused in new Option[] { frames, fps, screenshot, releaseShots, headless, demo, autoplay, dev, statusFile, record, replay, width, height })
                if (r.GetResult(unused) is { Implicit: false })
                    r.AddError($"--simulate does not use {unused.Name}; leave it out.");
        });
        // A replay brings its own seed and input; a second source of either would play another game.
        root.Validators.Add(r =>
        {
            if (r.GetResult(replay) is null) return;
            foreach (var clash in new Option[] { seed, autoplay })
                if (r.GetResult(clash) is not null)
                    r.AddError($"--replay plays the recorded seed and input; leave out {clash.Name}.");
        });
        // These options name files to be written, apart from the data directory. The replay file
        // is left out because it is read, and the release shots go to a directory, which has its
        // own check above.
        OptionChecks.RequireOutputFiles(root, dataDir, statusFile, screenshot, writeIcon, record, json, hashFile);
        // The lambda runs only from Invoke below, after parsing and validation. Width and height
        // are plain ints, for which a missing option would read as 0, hence the test for a result
        // before the default is used. One side is enough to set SizeGiven: with only --width 300
        // the window is 300 by 960 and SizeGiven is true.
        root.SetAction(result => run(new HostOptions
        {
            DataDir = result.GetValue(dataDir),
            Width = result.GetResult(width) is null ? HostOptions.DefaultWidth : result.GetValue(width),
            Height = result.GetResult(height) is null ? HostOptions.DefaultHeight : result.GetValue(height),
            SizeGiven = result.GetResult(width) is { Implicit: false } || result.GetResult(height) is { Implicit: false },
            Frames = result.GetValue(frames),
            Fps = result.GetValue(fps),
            Screenshot = result.GetValue(screenshot),
            ReleaseShots = result.GetValue(releaseShots),
            Headless = result.GetValue(headless),
            Demo = result.GetValue(demo),
            Autoplay = result.GetValue(autoplay),
            Dev = result.GetValue(dev),
            Seed = result.GetValue(seed),
            StatusFile = result.GetValue(statusFile),
            HashFile = result.GetValue(hashFile),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            IconFile = result.GetValue(writeIcon),
            Simulate = result.GetValue(simulate),
            Pace = result.GetValue(pace),
            Difficulty = result.GetValue(difficulty),
            Level = result.GetValue(level),
            Json = result.GetValue(json),
        }));

        var parsed = root.Parse(args);
        // Errors stop the run here when the parser chose its error action or no action at all. Any
        // other action, such as the one behind --help, is still invoked below. Printing the errors
        // here keeps them to one prefixed line each and gives the exit code UsageError.
        if (parsed.Action is ParseErrorAction || (parsed.Errors.Count > 0 && parsed.Action is null))
        {
            foreach (var e in parsed.Errors) error.WriteLine($"lanefall: {e.Message}");
            error.WriteLine("Run 'lanefall --help' to see the options.");
            return UsageError;
        }
        // Runs the chosen action with the given writers; for a normal start that is the lambda
        // above, and its result from run becomes the exit code.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// Splits at every hyphen and wants exactly two parts: 6-10 gives (6, 10), while 6 has one part
    /// and -1-5 has three, so both are refused. An exponent such as 1e-3 fails the same way. Equal
    /// ends like 3-3 pass. NaN fails every comparison and infinity exceeds 600, so neither gets
    /// through. The invariant culture makes the point the decimal sign on every machine.
    /// </summary>
    private static (double, double)? ParsePace(ArgumentResult r)
    {
        var token = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        var parts = token.Split('-');
        if (parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var min)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var max)
            && min >= 0 && max >= min && max <= 600)
            return (min, max);
        r.AddError($"--pace expects MIN-MAX seconds with 0 <= MIN <= MAX <= 600 (for example 6-10), not '{token}'.");
        return null;
    }

    /// <summary>
    /// Shared by the whole-number options; min and max are inclusive. After AddError the returned
    /// number does not matter, because the error keeps run from being called.
    /// </summary>
    private static int ParseInt(ArgumentResult r, string name, int min, int max)
    {
        var token = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // A number that fits BigInteger but not int lies outside any int range, so one comparison
        // with max tells which side: 3000000000 is too large, -3000000000 too small. Text such as
        // 1.5 or 1,000 fails both parses and is called no whole number.
        if (!int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            // A whole number past 32 bits is a number all the same; say what is wrong with it.
            if (BigInteger.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out var big))
                r.AddError(big > max ? $"{name} is too large: {token} (at most {max})." : $"{name} is too small: {token} (at least {min}).");
            else r.AddError($"{name} expects a whole number, not '{token}'.");
            return default;
        }
        // An upper limit of int.MaxValue means no real limit, so the message leaves it out:
        // --frames 0 gives "must be 1 or more, not 0", while --fps 1001 gives "must be between 0
        // and 1000".
        if (v < min || v > max)
            r.AddError(max == int.MaxValue ? $"{name} must be {min} or more, not {v}." : $"{name} must be between {min} and {max}, not {v}.");
        return v;
    }

    /// <summary>An option that takes one legal path, refusing an empty value or one that looks like an option.</summary>
    private static Option<string> PathOption(string name, string helpName, string description)
    {
        var option = new Option<string>(name) { Description = description, HelpName = helpName };
        // Refuses characters that cannot stand in a path; it does not look at whether the path
        // exists.
        option.AcceptLegalFilePathsOnly();
        OptionChecks.RequirePath(option);
        return option;
    }

    /// <summary>
    /// Not nullable, unlike the other number options, so a caller has to ask for the option's
    /// result to tell a missing side from a given one.
    /// </summary>
    private static Option<int> SideOption(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "PIXELS",
        CustomParser = r => ParseInt(r, name, MinWindowSide, MaxWindowSide),
    };
}
