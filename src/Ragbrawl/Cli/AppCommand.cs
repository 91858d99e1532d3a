/*
 * Turns the command line into a RunOptions and a process exit code. Run declares the options and
 * parses the arguments; the root command's action then builds the RunOptions, has PathChecks look
 * at it and hands it to Launcher.Run, which plays and returns the code. Checks come in layers: the
 * Parse methods read single values, validators on an option check its text, and the root validator
 * checks combinations. Each reports through AddError, and Run prints the collected errors and
 * stops before the action starts. A null value mostly means "not asked for" and is carried on, so
 * that a saved setting or a later default can apply.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Core.PlayerAssamble;
using Ragbrawl.Autoplay;

namespace Ragbrawl.Cli;

/// <summary>
/// The command line: options, their checks, and the exit codes (0 done, 1 failed or no window, 2 bad options,
/// 3 a headless run played on but its progress could not be saved, 4 another game is running in the data folder).
/// </summary>
public static class AppCommand
{
    public const int Ok = 0;
    public const int Failed = 1;
    /// <summary>
    /// The same number as Failed, so a script cannot tell the two apart by the code; the line on
    /// the error writer says which it was. Launcher returns it when DesktopHost.WhyNoWindow gives a
    /// reason.
    /// </summary>
    public const int NoWindow = 1;
    /// <summary>
    /// Not only for parse errors: Launcher also returns it when the sound file cannot be opened and
    /// when OwnedWeapons refuses the weapons asked for.
    /// </summary>
    public const int BadOptions = 2;
    /// <summary>
    /// Returned by the headless runs alone. A windowed run reports a lost save in its output too,
    /// but still ends with Ok.
    /// </summary>
    public const int ProgressLost = 3;
    /// <summary>
    /// Comes from FolderInUse.Refuse, when another game holds the folder's lock. A folder that
    /// takes no lock file at all gives a warning instead, and the run goes on.
    /// </summary>
    public const int AlreadyRunning = 4;

    /// <summary>What <c>--version</c> prints: the version and the commit the build was made from.</summary>
    public static string Version { get; } =
        typeof(AppCommand).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "unknown";

    /// <summary>
    /// Blocks until the game has ended and returns its exit code. The writers can be replaced to
    /// capture what is printed; left null, they are the console's.
    /// </summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        // Without it an autoplay run does not use the user's folder: Launcher makes a temporary
        // one and deletes it afterwards.
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for saved progress and settings (default: the user's data folder)",
            HelpName = "DIR",
        };
        // Nullable, so that a size typed by the user can be told from the default one; the action
        // turns the difference into SizeGiven.
        var size = new Option<(int W, int H)?>("--size")
        {
            Description = "Window size in pixels (default 540x960: portrait, like a phone)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (frames as fast as the machine allows)" };
        // Stays null when not given: Launcher.RunHeadless then fills in its default, while a
        // windowed run passes the null on as its frame limit.
        var frames = new Option<int?>("--frames")
        {
            Description = $"Stop after N frames (headless default: {RunOptions.DefaultHeadlessFrames})",
            HelpName = "N",
            CustomParser = r => ParseAtLeastOne(r, "--frames"),
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write a PNG of the last frame before stopping",
            HelpName = "FILE",
        };
        NeedsFile(screenshot, "a PNG", ".png");
        // Without a seed the uses differ: the built-in player takes Environment.TickCount, the
        // fight strip takes 1, and the host is handed the null.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the random numbers, for a repeatable run",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed"),
        };

        // Launcher looks at this before the fight strip, autoplay and headless play, so a run
        // given several of them draws the gallery. The content is still loaded first, and a broken
        // file stops the run.
        var gallery = new Option<string?>("--gallery")
        {
            Description = "Draw every character's animation states into contact-sheet PNGs in DIR, then stop",
            HelpName = "DIR",
        };
        NeedsFolder(gallery);

        var autoplay = new Option<bool>("--autoplay") { Description = "The built-in player plays, through the pointer only" };
        var levels = new Option<int?>("--levels")
        {
            Description = $"With --autoplay: stop after N level results (default {RunOptions.DefaultAutoplayLevels})",
            HelpName = "N",
            CustomParser = r => ParseAtLeastOne(r, "--levels"),
        };

        // No default is filled in here or in the action. The null goes on to AutoplaySettings,
        // because the default depends on which player was picked.
        var reaction = new Option<float?>("--reaction")
        {
            Description = "With --autoplay: the built-in player's reaction time in seconds, from a button or the handles coming up to its touch (default 0.3 for quick, 0.5 for human and random)",
            HelpName = "SECONDS",
            CustomParser = ParseSeconds,
        };

        var player = new Option<PlayerKind?>("--player")
        {
            Description = "With --autoplay: who plays: quick (the default: fast and exact), human (a person's reaction, pointer speed and aim) or random (drags at random)",
            HelpName = "quick|human|random",
            CustomParser = ParsePlayer,
        };

        var input = new Option<PlayerInput?>("--input")
        {
            Description = "With --autoplay: what the built-in player plays with: pointer (the default) or keys (the keyboard alone, no pointer at all)",
            HelpName = "pointer|keys",
            CustomParser = ParseInput,
        };

        // Has three states after OnOff: true, false, or null for not given. With null the built-in
        // player follows the saved preference.
        var clickToGrab = OnOffOption("--click-to-grab",
            "Click to grab for this run (a click takes a handle, a second lets go), whatever the saved setting");

        var content = new Option<string?>("--content")
        {
            Description = "Read the levels, tuning values and animations from this folder instead of the shipped one (a designer's copy)",
            HelpName = "DIR",
        };

        var verbose = new Option<bool>("--verbose")
        {
            Description = "Show every log line on the console, not only warnings and errors (they all go to ragbrawl.log in the data folder)",
        };

        var mute = new Option<bool>("--mute") { Description = "Start silent (the saved sound and music settings stay as they are)" };
        // Launcher opens the sound output before it takes the data folder's lock, so a path that
        // cannot be written ends the run early. Gallery and fight strip runs do not open it.
        var audioOut = new Option<string?>("--audio-out")
        {
            Description = "Mix the game's sound into a WAV file (16-bit, 44.1 kHz), with a window or headless",
            HelpName = "FILE",
        };
        NeedsFile(audioOut, "a WAV file", ".wav");

        var fightStrip = new Option<string?>("--fight-strip")
        {
            Description = "Draw pictures 0.05 s apart around the built-in player's first strong blow into a PNG, then stop",
            HelpName = "FILE",
        };
        NeedsFile(fightStrip, "a PNG", ".png");

        var difficulty = new Option<Core.Challenge.Difficulty?>("--difficulty")
        {
            Description = "Play this run on easy, normal or hard (the difficulty chosen in the settings stays as it is)",
            HelpName = "easy|normal|hard",
            CustomParser = ParseDifficulty,
        };

        var noReplay = new Option<bool>("--no-replay") { Description = "No slow-motion replay of the finishing blow in this run" };
        var replayStrip = new Option<string?>("--replay-strip")
        {
            Description = "Keep each replay as a PNG contact sheet of 12 of its frames in DIR (needs a window)",
            HelpName = "DIR",
        };
        NeedsFolder(replayStrip);

        // Parsing checks just that the two names exist. Whether a shop weapon is owned is checked
        // later, in Launcher, once the data folder is locked.
        var weapons = new Option<(LegsParts, HandParts)?>("--weapons")
        {
            Description = "With --autoplay: the leg and the hand weapon the built-in player takes, named as on the stands (e.g. \"axe,mallet\"); " +
                          "a weapon from the shop must be owned in the data folder",
            HelpName = "LEG,HAND",
            CustomParser = ParseWeapons,
        };

        var smoothEdges = OnOffOption("--smooth-edges", "Smooth edges (four samples a pixel) on or off for this run (the saved setting stays as it is)");

        // The value has three meanings: null leaves the saved setting alone, 0 is "auto", and 50
        // to 100 is a percentage.
        var renderScale = new Option<int?>("--render-scale")
        {
            Description = "The scene drawn at this share of the window, 50-100 per cent, or \"auto\" to follow the frames, for this run (the saved setting stays as it is)",
            HelpName = "50..100|auto",
            CustomParser = ParseRenderScale,
        };

        // An option has to be listed here to be recognised: one that is only declared above would
        // have its name rejected as an unknown argument.
        var root = new RootCommand("Ragbrawl: a 3D ragdoll fighting game.")
        {
            dataDir, size, headless, frames, screenshot, seed, gallery, autoplay, levels, reaction, player, content, verbose, mute, audioOut, fightStrip,
            difficulty, noReplay, replayStrip, smoothEdges, renderScale, input, clickToGrab, weapons,
        };
        // Rules across options. They do not stop at the first failure, so one run can show several
        // messages. The checks read values through Value, which gives the type's default for a
        // value that did not parse.
        root.Validators.Add(r =>
        {
            if (Value(r, headless) && Value(r, screenshot) is not null)
                r.AddError("--screenshot needs a window; it cannot be combined with --headless");
            // A null means the option was not given and passes; an empty or blank name is refused
            // here, before the action hands it to Path.GetFullPath, which throws on an empty one.
            if (Value(r, dataDir) is { } d && string.IsNullOrWhiteSpace(d)) r.AddError("--data-dir needs a folder name");
            if (Value(r, content) is { } c && string.IsNullOrWhiteSpace(c)) r.AddError("--content needs a folder name");
            if (Value(r, headless) && Value(r, gallery) is not null)
                r.AddError("--gallery draws pictures and needs a window; it cannot be combined with --headless");
            if (Value(r, headless) && Value(r, fightStrip) is not null)
                r.AddError("--fight-strip draws pictures and needs a window; it cannot be combined with --headless");
            // Asked for at all, whether or not its value is good: a bad value has its own message.
            if (r.GetResult(levels) is not null && !Value(r, autoplay)) r.AddError("--levels counts the built-in player's levels: add --autoplay");
            if (r.GetResult(reaction) is not null && !Value(r, autoplay)) r.AddError("--reaction sets the built-in player's reaction time: add --autoplay");
            if (r.GetResult(player) is not null && !Value(r, autoplay)) r.AddError("--player picks the built-in player: add --autoplay");
            if (r.GetResult(weapons) is not null && !Value(r, autoplay)) r.AddError("--weapons picks the built-in player's weapons: add --autoplay");
            if (r.GetResult(input) is not null && !Value(r, autoplay)) r.AddError("--input says what the built-in player plays with: add --autoplay");
            // Presence is what counts for click-to-grab, so "--input keys --click-to-grab off" is
            // refused as well. Without --input the value is null, not Keys, and the rule does not
            // apply.
            if (Value(r, input) == PlayerInput.Keys && r.GetResult(clickToGrab) is not null)
                r.AddError("--click-to-grab is for the pointer: the keys' player plays without one");
            if (Value(r, headless) && Value(r, replayStrip) is not null)
                r.AddError("--replay-strip draws pictures and needs a window; it cannot be combined with --headless");
            if (Value(r, noReplay) && Value(r, replayStrip) is not null) r.AddError("--replay-strip keeps replays: it cannot be combined with --no-replay");
        });
        int exit = Ok;
        // Runs from Invoke, after the errors have been looked at, so the values read here have
        // parsed and passed the validators.
        root.SetAction(parse =>
        {
            // Typing "--size 540x960" gives the same numbers as the default but still sets
            // SizeGiven, and Launcher then neither restores nor remembers the window's place.
            var chosen = parse.GetValue(size);
            var (w, h) = chosen ?? (RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            // Paths become absolute here, against the folder the program was started in. Levels,
            // Player and Input get their defaults now; the other optional values stay null for the
            // code that uses them to decide.
            var options = new RunOptions
            {
                SizeGiven = chosen is not null,
                Verbose = parse.GetValue(verbose),
                DataDirectory = parse.GetValue(dataDir) is { } d ? Path.GetFullPath(d) : null,
                Width = w,
                Height = h,
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Screenshot = parse.GetValue(screenshot) is { } s ? Path.GetFullPath(s) : null,
                Seed = parse.GetValue(seed),
                Gallery = parse.GetValue(gallery) is { } g ? Path.GetFullPath(g) : null,
                ContentFolder = parse.GetValue(content) is { } c ? Path.GetFullPath(c) : null,
                Autoplay = parse.GetValue(autoplay),
                Levels = parse.GetValue(levels) ?? RunOptions.DefaultAutoplayLevels,
                Reaction = parse.GetValue(reaction),
                Mute = parse.GetValue(mute),
                AudioOut = parse.GetValue(audioOut) is { } a ? Path.GetFullPath(a) : null,
                FightStrip = parse.GetValue(fightStrip) is { } f ? Path.GetFullPath(f) : null,
                Player = parse.GetValue(player) ?? PlayerKind.Quick,
                Difficulty = parse.GetValue(difficulty),
                NoReplay = parse.GetValue(noReplay),
                ReplayStrip = parse.GetValue(replayStrip) is { } strip ? Path.GetFullPath(strip) : null,
                Weapons = parse.GetValue(weapons),
                SmoothEdges = OnOff(parse.GetValue(smoothEdges)),
                RenderScale = parse.GetValue(renderScale),
                Input = parse.GetValue(input) ?? PlayerInput.Pointer,
                ClickToGrab = OnOff(parse.GetValue(clickToGrab)),
            };
            // Every path is checked before anything starts: one line each, and no half-started run.
            var problems = PathChecks.Check(options);
            // Lists all the problems, not just the first, and returns before Launcher has taken
            // the lock, opened the log or made a temporary folder.
            if (problems.Count > 0)
            {
                foreach (var problem in problems) error.WriteLine($"ragbrawl: {problem}");
                exit = BadOptions;
                return exit;
            }
            exit = Launcher.Run(options, output, error);
            return exit;
        });

        var result = root.Parse(args);
        // Errors are printed here, in this program's wording and with its exit code, instead of
        // leaving them to the library. Arguments that ask for help go on to Invoke despite errors,
        // so "--help --frames 0" can still show the help.
        if (result.Errors.Count > 0 && !HelpAsked(args))
        {
            foreach (var e in result.Errors) error.WriteLine($"ragbrawl: {e.Message}");
            error.WriteLine("Run with --help for the options.");
            return BadOptions;
        }
        // Sends what the library itself prints, such as help and version, to the same writers as
        // the rest.
        var config = new InvocationConfiguration { Output = output, Error = error };
        return result.Invoke(config);
    }

    /// <summary>An option's value for the checks across options; none when it did not parse (it has its own message then).</summary>
    private static T? Value<T>(CommandResult r, Option<T> option)
    {
        // Reading a value that failed to parse throws, and the throw would hide the option's own
        // message. The default returned instead (false, or null for the nullable types) makes a
        // bad value look as if it was not given, which is why the rules that need --autoplay ask
        // GetResult instead.
        try
        {
            return r.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    /// <summary>A file option: a name, ending in the extension of what it writes.</summary>
    private static void NeedsFile(Option<string?> option, string writes, string extension) => option.Validators.Add(r =>
    {
        // The extension is required, not added: "shot.PNG" passes because case is ignored, while
        // "shot.jpg" is refused. An option that was not given has no result to validate, so
        // leaving it out is no error.
        string? path = r.GetValueOrDefault<string?>();
        if (string.IsNullOrWhiteSpace(path)) r.AddError($"{option.Name} needs a file name");
        else if (!path.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) r.AddError($"{option.Name} writes {writes}: '{path}' does not end in {extension}");
    });

    private static void NeedsFolder(Option<string?> option) => option.Validators.Add(r =>
    {
        if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError($"{option.Name} needs a folder name");
    });

    /// <summary>
    /// Searches the raw arguments for an exact spelling, because it is asked when the parse has
    /// already produced errors.
    /// </summary>
    private static bool HelpAsked(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h");

    /// <summary>
    /// Takes an optional sign and digits in the invariant culture: "-5" and "+5" pass, while
    /// "1,000", "2.5" and a number too large for an int are all refused with the same message.
    /// </summary>
    private static int? ParseInt(ArgumentResult r, string option)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        r.AddError($"{option} '{text}' is not a whole number");
        return null;
    }

    // The bound is checked while parsing, not in a validator: a validator reading a value that did not parse throws.
    private static int? ParseAtLeastOne(ArgumentResult r, string option)
    {
        // A text that is no number has been reported by ParseInt already, so this leaves without a
        // second message.
        if (ParseInt(r, option) is not { } n) return null;
        // For "--frames 0" the error is added and 0 is still returned; the error alone keeps the
        // run from starting.
        if (n < 1) r.AddError($"{option} must be at least 1");
        return n;
    }

    private static float? ParseSeconds(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The style allows a decimal point but no sign or exponent, whatever the machine's
        // language: "0.3" and ".5" pass, "0,3" and "-1" do not. The range test also turns away
        // NaN, since comparisons with it are false.
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) && v is >= 0f and <= 5f) return v;
        r.AddError($"--reaction '{text}' is not a number of seconds from 0 to 5");
        return null;
    }

    private static PlayerKind? ParsePlayer(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        switch (text.ToLowerInvariant())
        {
            case "quick": return PlayerKind.Quick;
            case "human": return PlayerKind.Human;
            case "random": return PlayerKind.Random;
        }
        r.AddError($"--player '{text}' is not a player: write quick, human or random");
        return null;
    }

    private static Core.Challenge.Difficulty? ParseDifficulty(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The accepted words are decided by Difficulties.TryParse; the list in the message below
        // is written by hand and has to be kept in step with it.
        if (Core.Challenge.Difficulties.TryParse(text, out var difficulty)) return difficulty;
        r.AddError($"--difficulty '{text}' is not a difficulty: write easy, normal or hard");
        return null;
    }

    // Names as the stands show them, in any case: the leg weapon first, as the machine asks for it.
    // 0 stands for "auto", as the preferences keep it.
    private static int? ParseRenderScale(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (string.Equals(text, "auto", StringComparison.OrdinalIgnoreCase)) return 0;
        // One number comes from "75" and "75%" alike. NumberStyles.None takes digits only, so
        // "-75", "75.5" and " 75" are refused, as are 49 and 101.
        if (int.TryParse(text.TrimEnd('%'), NumberStyles.None, CultureInfo.InvariantCulture, out int percent) && percent is >= 50 and <= 100) return percent;
        r.AddError($"--render-scale '{text}' is not a scale: write a percentage from 50 to 100, or auto");
        return null;
    }

    /// <summary>
    /// Order matters: the first name is looked up among the leg weapons and the second among the
    /// hand weapons, so a swapped pair is normally refused rather than sorted out.
    /// </summary>
    private static (LegsParts, HandParts)? ParseWeapons(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var parts = text.Split(',');
        string legNames = string.Join(", ", Content.Weapons.WeaponModels.Legs.Select(w => w.Caption));
        string handNames = string.Join(", ", Content.Weapons.WeaponModels.Hands.Select(w => w.Caption));
        // "axe" splits into one part and "axe,mallet,axe" into three; both stop here, which also
        // makes the two indexes below valid.
        if (parts.Length != 2)
        {
            r.AddError($"--weapons '{text}' is not two weapons: write the leg weapon, a comma and the hand weapon, e.g. \"axe,mallet\"");
            return null;
        }
        var leg = Content.Weapons.WeaponModels.ByCaption(parts[0], onHand: false);
        var hand = Content.Weapons.WeaponModels.ByCaption(parts[1], onHand: true);
        // Both names are checked before returning, so two wrong names give two messages, each with
        // the list of names to choose from.
        if (leg is null) r.AddError($"--weapons: '{parts[0].Trim()}' is not a leg weapon (the leg weapons: {legNames})");
        if (hand is null) r.AddError($"--weapons: '{parts[1].Trim()}' is not a hand weapon (the hand weapons: {handNames})");
        if (leg is null || hand is null) return null;
        // Relies on each model's Id being the name of a member of the matching enum. Enum.Parse
        // throws on an Id it does not know, so a new weapon needs both.
        return (Enum.Parse<LegsParts>(leg.Id), Enum.Parse<HandParts>(hand.Id));
    }

    private static PlayerInput? ParseInput(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        switch (text.ToLowerInvariant())
        {
            case "pointer": return PlayerInput.Pointer;
            case "keys": return PlayerInput.Keys;
        }
        r.AddError($"--input '{text}' is not what a player plays with: write pointer or keys");
        return null;
    }

    // A word, not a switch: a bool option would not take "on" or "off" after it.
    private static Option<string?> OnOffOption(string name, string description)
    {
        // The option keeps the text; the validator and the action each run it through OnOff. Since
        // the validator refuses other words, a null in the action can only mean the option was not
        // given.
        var option = new Option<string?>(name) { Description = description, HelpName = "on|off" };
        option.Validators.Add(r =>
        {
            if (OnOff(r.GetValueOrDefault<string?>()) is null) r.AddError($"{name} '{r.GetValueOrDefault<string?>()}' is neither on nor off");
        });
        return option;
    }

    /// <summary>"on" or "off" as a choice, or none for anything else.</summary>
    private static bool? OnOff(string? text) => text?.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => null,
    };

    /// <summary>
    /// Width comes first: "540x960" gives (540, 960), and a capital X works too. "540" and
    /// "540x960x2" have the wrong number of parts, and a sign or a space fails the digits-only
    /// parse.
    /// </summary>
    private static (int, int)? ParseSize(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // Both bounds are included. "100x960" is well formed but too narrow, so it gets the
            // message about the range and not the one about the form.
            if (w is >= 120 and <= 8192 && h is >= 120 and <= 8192) return (w, h);
            r.AddError($"--size {text}: each side must be between 120 and 8192 pixels");
            return null;
        }
        r.AddError($"--size '{text}' is not a size: write width x height, e.g. 540x960");
        return null;
    }
}
