/*
 * Turns the program's arguments into a GameOptions, or into an exit code when there is nothing to
 * run. Parse declares the options, attaches the checks and lets System.CommandLine read the
 * arguments; text that needs converting goes through ParseStep, Whole or ParseResolution, which
 * record a parse error and return null when it is unusable. Parse then reads the outcome in a
 * fixed order: errors first, next the help or version action, and only then the values, with
 * defaults filled in. HelpText prints the help from the same option objects, so an option added to
 * the root command appears there too unless it is hidden.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.RegularExpressions;
using QuadShot.Desktop.Headless;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Replays;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Cli;

/// <summary>The command line: options into <see cref="GameOptions"/>; a bad value is a message and exit code 2.</summary>
internal static partial class GameCommandLine
{
    /// <summary>
    /// Parse hands this out through exitCode after a parse error, whether it came from the library,
    /// a custom parser or a validator.
    /// </summary>
    public const int BadUsage = 2;

    /// <summary>The value of <c>--autoplay</c> that makes the bot fail every attempt.</summary>
    public const string AutoplayMiss = "miss";

    /// <summary>Options, or null with the exit code when there is nothing to run (help shown, or a bad value).</summary>
    public static GameOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Keep the store, settings, logs, replays, crash reports and screenshots in DIR", HelpName = "DIR" };
        var scene = new Option<string>("--scene") { Description = "Start in that scene (Menu, E1, M3, H1, ...) instead of the menu, as if the menu had loaded it", HelpName = "NAME" };
        var headless = new Option<bool>("--headless") { Description = "No window: the headless host with a fixed time step" };
        // The type is nullable so that an option left out reads as null, which Parse replaces with
        // 1/60 when it fills in GameOptions; --resolution and --seed get their defaults the same
        // way.
        var step = new Option<float?>("--step")
        {
            Description = "The fixed time step of --headless in seconds, such as 0.02 or 1/50 (default 1/60)",
            HelpName = "SECONDS",
            CustomParser = ParseStep,
        };
        var frames = new Option<long?>("--frames") { Description = "Stop after N frames, exit 0", HelpName = "N", CustomParser = ParseFrames };
        // The value may be left out, so a bare --autoplay and no --autoplay both read as null.
        // Only the presence of a result tells them apart, which is how Autoplay is set further
        // down.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "The built-in bot plays and wins; --autoplay miss: it opens the gate and then holds nothing, so every attempt fails",
            HelpName = AutoplayMiss,
            Arity = ArgumentArity.ZeroOrOne,
        };
        autoplay.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            // Null is the bare option and passes. The comparison is exact, so "Miss" is refused
            // while "miss" is taken.
            if (value != null && value != AutoplayMiss)
            {
                r.AddError($"--autoplay takes no value or '{AutoplayMiss}', not '{value}'");
            }
        });
        var input = new Option<string>("--input") { Description = "Scripted input, JSON lines; a bad line names the file and line, exit 2", HelpName = "FILE" };
        var trace = new Option<string>("--trace") { Description = "JSON lines of what the game did at the platform's edge", HelpName = "FILE" };
        var screenshot = new Option<string>("--screenshot") { Description = "With --frames: write the last frame as PNG (blank when headless)", HelpName = "FILE" };
        var levelsDir = new Option<string>("--levels-dir") { Description = "Load level files from DIR (default: content/levels next to the executable)", HelpName = "DIR" };
        // Several files may follow one mention of the option: --check-levels a.json b.json gives
        // an array of two. With no files the option still has a result, and CheckFiles ends up
        // empty.
        var checkLevels = new Option<string[]>("--check-levels")
        {
            Description = "Check every level file and play each with the bot, print one line per problem, exit 1 if any; with files, check those level files on their own",
            HelpName = "FILE…",
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = true,
        };
        var playLevel = new Option<string>("--play-level") { Description = "Play a level file on its own in the window (--autoplay: watch the bot); writes no progress", HelpName = "FILE" };
        var edit = new Option<string?>("--edit")
        {
            Description = "Open the level editor on FILE (a path, or a name in the data folder's levels folder), or on a new level",
            HelpName = "FILE",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var report = new Option<bool>("--report") { Description = "With --check-levels: one row per level (points, colours, length, the difficulty model's figures, the human bot's failures, the bot at each rotation) and how the model ranks the levels against the human bot" };
        var reportPlot = new Option<string>("--report-plot") { Description = "With --check-levels: the report, and its curve drawn as a PNG", HelpName = "FILE" };
        var resolution = new Option<(int W, int H)?>("--resolution")
        {
            Description = "The logical screen the game sees (default 720x1280)",
            HelpName = "WxH",
            CustomParser = ParseResolution,
        };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source (default 1)", HelpName = "N", CustomParser = ParseSeed };
        var storeStress = new Option<string>("--store-stress") { Hidden = true };
        var soak = new Option<int?>("--soak") { Hidden = true, CustomParser = ParseSoak };
        var windowAbuse = new Option<bool>("--window-abuse") { Hidden = true };
        var windowShot = new Option<string>("--window-shot") { Hidden = true };
        var tutorial = new Option<bool>("--tutorial") { Description = "For developers: every level run of this process shows the tutorial overlay" };
        var crashTest = new Option<bool>("--crash-test") { Hidden = true };
        var replay = new Option<string>("--replay") { Description = "Play a recorded attempt back (window or headless), with the same outcome", HelpName = "FILE" };

        // These options share one rule: once given, the value must hold more than white space, so
        // --scene "" is an error and not a request for the default. --edit is not in the list
        // because it may stand without a value; a blank one becomes null when GameOptions is
        // filled.
        foreach (var path in new[] { dataDir, input, trace, screenshot, levelsDir, scene, replay, windowShot, playLevel, reportPlot })
        {
            var name = path.Name;
            path.Validators.Add(r =>
            {
                if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>()))
                {
                    r.AddError($"{name} needs a value that is not empty");
                }
            });
        }

        var root = new RootCommand("Quad Shot: hold the quadrants of each target's colours to shoot it down. No option opens the window at the menu.")
        {
            dataDir, scene, headless, step, frames, autoplay, input, trace, screenshot, levelsDir, checkLevels, report, reportPlot, resolution, seed, tutorial, storeStress, soak, windowAbuse, windowShot, crashTest, replay, playLevel, edit,
        };
        // The help's first column as the README's table has it: --autoplay's value may be left out.
        foreach (var option in root.Options)
        {
            // The library adds help and version to the root command by itself, so they are found
            // by type here. Help gets its own printer, and version only a new description, which
            // HelpText reads when it runs.
            if (option is HelpOption)
            {
                option.Action = new HelpText(root);
            }
            else if (option is VersionOption)
            {
                option.Description = "Print the game's version";
            }
        }

        // Rules between options belong on the root command, where the results of the others can be
        // looked up. Most of them ask whether an option was given, through GetResult, and not what
        // its value is. Each broken rule adds its own message, so one run can report several.
        root.Validators.Add(r =>
        {
            if (r.GetResult(screenshot) != null && r.GetResult(frames) == null)
            {
                r.AddError("--screenshot needs --frames N: it writes the last frame");
            }

            if (r.GetResult(windowShot) != null && r.GetResult(frames) == null)
            {
                r.AddError("--window-shot needs --frames N: it writes the last frame as the window shows it");
            }

            // --headless is not among the refused options, because a recording can be played with
            // or without a window.
            if (r.GetResult(replay) != null && (r.GetResult(scene) != null || r.GetResult(input) != null || r.GetResult(autoplay) != null))
            {
                r.AddError("--replay plays the recorded scene and input: it goes without --scene, --input and --autoplay");
            }

            if (r.GetResult(report) != null && r.GetResult(checkLevels) == null)
            {
                r.AddError("--report goes with --check-levels");
            }

            // A user's level is played and edited on its own: never as a scene of the build, nor with a replay.
            int own = (r.GetResult(playLevel) != null ? 1 : 0) + (r.GetResult(edit) != null ? 1 : 0) + (r.GetResult(replay) != null ? 1 : 0) + (r.GetResult(checkLevels) != null ? 1 : 0);
            // The four modes are counted rather than compared in pairs: --replay a --edit makes 2
            // and is refused, while a single mode makes 1 and none makes 0.
            if (own > 1)
            {
                r.AddError("--play-level, --edit, --replay and --check-levels each run on their own");
            }

            // --autoplay is left out of this test since it is valid with --play-level; the next
            // check refuses it for --edit alone.
            if ((r.GetResult(playLevel) != null || r.GetResult(edit) != null) && (r.GetResult(scene) != null || r.GetResult(headless) != null || r.GetResult(input) != null))
            {
                r.AddError("--play-level and --edit open the window: they go without --scene, --headless and --input");
            }

            if (r.GetResult(edit) != null && r.GetResult(autoplay) != null)
            {
                r.AddError("--autoplay goes with --play-level, not --edit (the editor's \"Watch the bot\" plays it)");
            }

            // The plot needs a check of the whole folder, so --check-levels has to be present with
            // an empty list. With --check-levels a.json the length is 1 and the plot is refused.
            if (r.GetResult(reportPlot) != null && (r.GetResult(checkLevels) == null || r.GetValue(checkLevels) is { Length: > 0 }))
            {
                r.AddError("--report-plot goes with --check-levels on the levels folder, without files");
            }
        });

        // Without a replacer, an argument that starts with @ is taken as plain text; by default
        // the library would open it as a response file and read more arguments from it.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Errors are handled before the action is looked at, so they are printed here to the
        // caller's writer and end with BadUsage, not with the library's own error output and exit
        // code.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine(e.Message);
            }

            error.WriteLine("Run with --help to see the options.");
            exitCode = BadUsage;
            return null;
        }

        // The root command is given no action of its own, so a normal run has none here and falls
        // through to the options.
        if (result.Action != null)
        {
            // --help or --version.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        // An option left out gives null, hence 720 by 1280. A bad size cannot arrive here as null,
        // since its error has already ended the method.
        var (w, h) = result.GetValue(resolution) ?? (720, 1280);
        exitCode = 0;
        // Options whose value may be missing set two members: the flag comes from GetResult, the
        // value from GetValue. A bare --edit therefore gives Edit true and EditFile null.
        // --report-plot switches Report on by itself, so it need not be given with --report.
        return new GameOptions
        {
            DataDir = result.GetValue(dataDir),
            Scene = result.GetValue(scene),
            Headless = result.GetValue(headless),
            Step = result.GetValue(step) ?? 1f / 60f,
            Frames = result.GetValue(frames),
            Autoplay = result.GetResult(autoplay) != null,
            AutoplayMisses = result.GetValue(autoplay) == AutoplayMiss,
            InputFile = result.GetValue(input),
            TraceFile = result.GetValue(trace),
            ScreenshotFile = result.GetValue(screenshot),
            LevelsDir = result.GetValue(levelsDir),
            CheckLevels = result.GetResult(checkLevels) != null,
            CheckFiles = result.GetValue(checkLevels) ?? Array.Empty<string>(),
            PlayLevelFile = result.GetValue(playLevel),
            Edit = result.GetResult(edit) != null,
            EditFile = string.IsNullOrWhiteSpace(result.GetValue(edit)) ? null : result.GetValue(edit),
            Report = result.GetValue(report) || result.GetValue(reportPlot) != null,
            ReportPlotFile = result.GetValue(reportPlot),
            Width = w,
            Height = h,
            Seed = result.GetValue(seed) ?? 1,
            Tutorial = result.GetValue(tutorial),
            StoreStressFile = result.GetValue(storeStress),
            SoakAttempts = result.GetValue(soak),
            ReplayFile = result.GetValue(replay),
            WindowAbuse = result.GetValue(windowAbuse),
            WindowShotFile = result.GetValue(windowShot),
            CrashTest = result.GetValue(crashTest),
        };
    }

    /// <summary>
    /// Reads seconds as a plain number or as a fraction split at the first slash: "1/50" becomes 1
    /// divided by 50, or 0.02. The invariant culture keeps the point as the decimal sign whatever
    /// the system's language.
    /// </summary>
    private static float? ParseStep(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // NaN stands for "not read". Text that neither branch accepts, such as "/50" (slash at 0)
        // or "1/2/3" (the part "2/3" is no number), keeps it and is refused by the range test.
        double value = double.NaN;
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0
            && double.TryParse(text.AsSpan(0, slash), NumberStyles.Float, CultureInfo.InvariantCulture, out double top)
            && double.TryParse(text.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double bottom))
        {
            value = top / bottom;
        }
        else if (slash < 0 && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double plain))
        {
            value = plain;
        }

        // A division by zero raises no exception with doubles: "1/0" gives infinity and "0/0"
        // gives NaN, and both are turned away here. Exactly 1 is accepted, 0 is not.
        if (double.IsFinite(value) && value > 0 && value <= 1)
        {
            return (float)value;
        }

        r.AddError($"--step must be a number of seconds above 0 and at most 1, such as 0.02 or 1/50, not '{text}'");
        return null;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so a sign, a space or a decimal point is an error,
    /// while 0 is a valid count.
    /// </summary>
    private static long? ParseFrames(ArgumentResult r) =>
        Whole(r, NumberStyles.None, long.MaxValue, "--frames must be a whole number of 0 or more");

    /// <summary>
    /// Whole has already held the number to int.MaxValue, so the cast to int cannot overflow; null
    /// passes through it as null.
    /// </summary>
    private static int? ParseSoak(ArgumentResult r) =>
        (int?)Whole(r, NumberStyles.None, int.MaxValue, "--soak must be a whole number of failed attempts, 0 or more");

    /// <summary>
    /// The leading sign makes negative seeds possible, from -2147483648 up to 2147483647.
    /// </summary>
    private static int? ParseSeed(ArgumentResult r) =>
        (int?)Whole(r, NumberStyles.AllowLeadingSign, int.MaxValue, "--seed must be a whole number");

    // A whole number within the type's range (negative only where the sign is allowed), or the message and null.
    private static long? Whole(ArgumentResult r, NumberStyles styles, long max, string wanted)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The lower bound is one further from zero than the upper, as in two's complement: for
        // int.MaxValue it is -2147483648. For long.MaxValue the expression gives long.MinValue
        // without overflowing, so that case adds no limit beyond the parse itself.
        if (long.TryParse(text, styles, CultureInfo.InvariantCulture, out long n) && n <= max && n >= -max - 1)
        {
            return n;
        }

        r.AddError($"{wanted}, not '{text}'");
        return null;
    }

    /// <summary>
    /// Takes "720x1280" or, as one quoted argument, "720 x 1280". The pattern checks the shape and
    /// the range test the size, so "8x8" matches but is refused.
    /// </summary>
    private static (int W, int H)? ParseResolution(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var m = ResolutionPattern().Match(text);
        // The parse can still fail after a match, because \d also matches digits of other scripts,
        // which int.TryParse does not read.
        if (m.Success
            && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 16 and <= 8192 && h is >= 16 and <= 8192)
        {
            return (w, h);
        }

        r.AddError($"--resolution must be WIDTHxHEIGHT with each from 16 to 8192, such as 720x1280, not '{text}'");
        return null;
    }

    /// <summary>
    /// --help: the options as the README's table lists them, one line each however wide the terminal, and a value that
    /// may be left out in brackets (--autoplay [miss]).
    /// </summary>
    private sealed class HelpText(RootCommand root) : SynchronousCommandLineAction
    {
        /// <summary>
        /// Parse runs this through result.Invoke. It collects the rows first, since the width of
        /// the name column depends on the longest of them, and then prints.
        /// </summary>
        public override int Invoke(ParseResult parseResult)
        {
            var rows = new List<(string Name, string Text)>();
            // The game's options, then help and the version.
            foreach (var option in root.Options.Where(o => o is not (HelpOption or VersionOption)).Concat(root.Options.Where(o => o is HelpOption or VersionOption)))
            {
                if (option.Hidden)
                {
                    continue;
                }

                // Aliases written with a slash are dropped, and the full name comes last, after
                // any short forms.
                var names = string.Join(", ", option.Aliases.Where(a => !a.StartsWith('/')).Reverse().Append(option.Name));
                // A minimum of zero values marks one that may be left out: --autoplay shows "
                // [miss]", --seed shows " <N>", and a switch without a HelpName shows nothing.
                var value = option.HelpName == null ? "" : option.Arity.MinimumNumberOfValues == 0 ? $" [{option.HelpName}]" : $" <{option.HelpName}>";
                rows.Add((names + value, option.Description ?? ""));
            }

            // The extra 2 keeps two spaces between the longest name and its description. Max
            // throws on an empty list, so at least one option must stay visible.
            int width = rows.Max(r => r.Name.Length) + 2;
            // This is the writer Parse put in the InvocationConfiguration, so the help goes where
            // the caller of Parse asked and not straight to the console.
            var output = parseResult.InvocationConfiguration.Output;
            output.WriteLine("Description:");
            output.WriteLine("  " + root.Description);
            output.WriteLine();
            output.WriteLine("Usage:");
            output.WriteLine("  quadshot [options]");
            output.WriteLine();
            output.WriteLine("Options:");
            foreach (var (name, text) in rows)
            {
                output.WriteLine("  " + name.PadRight(width) + text);
            }

            // Parse passes this on as its exit code, so showing the help counts as success.
            return 0;
        }
    }

    /// <summary>
    /// Each side has one to five digits, which keeps the numbers well inside an int; the separator
    /// is x, X or the multiplication sign, with optional white space around each part.
    /// </summary>
    [GeneratedRegex(@"^\s*(\d{1,5})\s*[xX×]\s*(\d{1,5})\s*$")]
    private static partial Regex ResolutionPattern();
}
