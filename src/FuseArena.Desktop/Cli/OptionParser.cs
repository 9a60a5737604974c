/*
 * Turns the argument list into one DesktopOptions record, or into null and a reason at the first
 * fault found. A single loop walks the arguments, and each recognised option replaces the record
 * with a copy that has one more property set. Options that need a value fetch it through a shared
 * helper, which may move the loop's index past the argument it used. Rules about combinations run
 * only after the loop, so the order of options on the command line does not affect them. File
 * names are checked as text at most; opening them is left to whoever uses the options.
 */
using System.Globalization;
using FuseArena.Desktop.Rendering;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Desktop.Cli;

/// <summary>Parses the command line; a fault gives one line of what is wrong, shown above the usage.</summary>
internal static class OptionParser
{
    /// <summary>
    /// Kept in step with the switch in Parse by hand: an option added there shows up in the help
    /// only if it is written here too. The scene names are also spelled out here, while Parse
    /// accepts whatever sceneNames holds. The raw string drops the indentation of its closing
    /// quotes from every line, so no line may be indented less than those.
    /// </summary>
    public const string Usage =
        """
        usage: FuseArena [options]
          --scene NAME       scene to open: game (default), fight, preview, party or lobby
          --seats S1,S2,...  party seats: bot, bot:easy, bot:normal, bot:hard, keys1, keys2, pad
          --mode MODE        party mode: versus (default) or coop
          --arena N          party arena: level N (from 1); without it each round's comes from the seed
          --seed N           seed of the run's random numbers (default 0)
          --data-dir DIR     where prefs.json lives (default $XDG_DATA_HOME/fusearena)
          --frames N         quit after N frames
          --screenshot FILE  save the last drawn frame as a PNG
          --fixed-dt         every frame advances exactly 1/60 s of game time
          --script FILE      play scripted input from FILE (implies --fixed-dt)
          --fullscreen       start in fullscreen (F11 or Alt+Enter toggles)
          --headless         no window: run as fast as possible (implies --fixed-dt)
          --autoplay         the game's bot plays
          --report FILE      write a JSON report of the run at exit
          --replay FILE      watch a replay (headless: play it through, --report gives the run's report)
          --aa off|2x|4x     anti-aliasing (default: off on a software renderer, 4x otherwise)
          --audio-out FILE   write the whole sound mix to a WAV file as it plays
          --physics-threads N  threads of the physics step: auto or 0 (workers in a crowd), 1, or N
          --verbose          show the whole log on the console (it is always in the data directory)
          --crash-test       crash on purpose inside a frame, to try the crash report
          --version          print the version and the commit it was built from
          --help             show this help
        """;

    /// <summary>Parses the arguments; on failure returns null and the one-line reason.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> sceneNames, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(sceneNames);
        var o = new DesktopOptions();
        // Cleared up front because Value takes error by ref, which needs it assigned, and because
        // a successful parse must hand back null.
        error = null;
        // Seed is a plain int that defaults to 0, so the record alone cannot tell "--seed 0" from
        // no seed at all. The replay rule after the loop needs that difference.
        bool seedGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits "--name=value" at the first '=', so "--script=a=b.txt" gives the value
            // "a=b.txt". The test eq > 2 demands at least one character of name: "--=x" stays
            // whole and ends as an unknown option. Single-dash arguments are not split, so "-h=x"
            // is unknown as well.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Option names match exactly, case included. All sections of a switch share one scope
            // for their variables, which is why each case names its value differently (report,
            // replay, seatsText, aaText).
            switch (name)
            {
                case "--help" or "-h":
                    // Does not end the parse: the remaining arguments are still checked, so
                    // "--help --bogus" returns an error, not a record with Help set.
                    o = o with { Help = true };
                    break;
                case "--fixed-dt":
                    o = o with { FixedDt = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--crash-test":
                    o = o with { CrashTest = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--report":
                    // The pattern of every option with a value: Value returns null only after
                    // filling in error, so the case can return at once without writing a message
                    // of its own.
                    string? report = Value(args, ref i, name, inline, ref error);
                    if (report is null)
                    {
                        return null;
                    }
                    o = o with { Report = report };
                    break;
                case "--replay":
                    string? replay = Value(args, ref i, name, inline, ref error);
                    if (replay is null)
                    {
                        return null;
                    }
                    o = o with { Replay = replay };
                    break;
                case "--scene":
                    string? scene = Value(args, ref i, name, inline, ref error);
                    if (scene is null)
                    {
                        return null;
                    }
                    // The names come from the caller, so a new scene needs no change here.
                    // Matching ignores case.
                    if (!sceneNames.Contains(scene, StringComparer.OrdinalIgnoreCase))
                    {
                        error = $"--scene: unknown scene '{EchoText.Safe(scene)}' (choose {string.Join(", ", sceneNames)})";
                        return null;
                    }
                    // Stored in lower case because later code compares with ==: both the party
                    // rule below and DesktopOptions.Party test for exactly "party", so "--scene
                    // Party" would otherwise pass this check and then not count as a party.
                    o = o with { Scene = scene.ToLowerInvariant() };
                    break;
                case "--seats":
                    string? seatsText = Value(args, ref i, name, inline, ref error);
                    if (seatsText is null)
                    {
                        return null;
                    }
                    // The seat syntax belongs to PartySetup. The null-forgiving use of seatsError
                    // relies on ParseSeats giving a reason whenever it returns no seats.
                    if (PartySetup.ParseSeats(seatsText, out string? seatsError) is not { } seats)
                    {
                        error = EchoText.Safe(seatsError!);
                        return null;
                    }
                    o = o with { Seats = seats };
                    break;
                case "--mode":
                    string? mode = Value(args, ref i, name, inline, ref error);
                    if (mode is null)
                    {
                        return null;
                    }
                    // An unknown word maps to null and is refused just below. It must not reach
                    // the record, where a null Mode means versus. "co-op" is accepted besides the
                    // spelling in the usage text.
                    PartyMode? parsed = mode.ToLowerInvariant() switch
                    {
                        "versus" => PartyMode.Versus,
                        "coop" or "co-op" => PartyMode.Coop,
                        _ => null,
                    };
                    if (parsed is null)
                    {
                        error = $"--mode: '{EchoText.Safe(mode)}' is neither versus nor coop";
                        return null;
                    }
                    o = o with { Mode = parsed };
                    break;
                case "--arena":
                    string? arena = Value(args, ref i, name, inline, ref error);
                    if (arena is null)
                    {
                        return null;
                    }
                    // NumberStyles.None takes digits only, so "+3", "-1" and " 3" fail, as does a
                    // number too large for an int. The a < 1 test then refuses 0.
                    if (!int.TryParse(arena, NumberStyles.None, CultureInfo.InvariantCulture, out int a) || a < 1)
                    {
                        error = $"--arena: '{EchoText.Safe(arena)}' is not a level number (from 1)";
                        return null;
                    }
                    // Players count levels from 1 and the game from 0: "--arena 3" stores 2.
                    // Leaving the option out keeps null, which DesktopOptions.Party turns into -1.
                    o = o with { Arena = a - 1 };
                    break;
                case "--seed":
                    string? seed = Value(args, ref i, name, inline, ref error);
                    if (seed is null)
                    {
                        return null;
                    }
                    // Unlike the other numbers a seed may be negative, so a leading sign is
                    // allowed. "--seed -5" also works as two arguments, since Value only refuses a
                    // next argument that starts with two dashes.
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                    {
                        error = $"--seed: '{EchoText.Safe(seed)}' is not a whole number";
                        return null;
                    }
                    o = o with { Seed = s };
                    seedGiven = true;
                    break;
                case "--frames":
                    string? frames = Value(args, ref i, name, inline, ref error);
                    if (frames is null)
                    {
                        return null;
                    }
                    // Zero is refused along with signs and overflow; running without a limit is
                    // expressed by leaving the option out, which keeps Frames null.
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                    {
                        error = $"--frames: '{EchoText.Safe(frames)}' is not a whole number of at least 1";
                        return null;
                    }
                    o = o with { Frames = f };
                    break;
                case "--data-dir":
                    string? dir = Value(args, ref i, name, inline, ref error);
                    if (dir is null)
                    {
                        return null;
                    }
                    // Catches what Value lets through: an empty string given as a separate
                    // argument, or a name made only of spaces. "--data-dir=" never gets this far,
                    // because Value already rejects an empty inline value.
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder; an empty name would quietly mean the default one";
                        return null;
                    }
                    o = o with { DataDir = dir };
                    break;
                case "--screenshot":
                    string? shot = Value(args, ref i, name, inline, ref error);
                    if (shot is null)
                    {
                        return null;
                    }
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot: '{EchoText.Safe(shot)}' must end in .png";
                        return null;
                    }
                    o = o with { Screenshot = shot };
                    break;
                case "--audio-out":
                    string? wav = Value(args, ref i, name, inline, ref error);
                    if (wav is null)
                    {
                        return null;
                    }
                    if (!wav.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--audio-out: '{EchoText.Safe(wav)}' must end in .wav";
                        return null;
                    }
                    o = o with { AudioOut = wav };
                    break;
                case "--aa":
                    string? aaText = Value(args, ref i, name, inline, ref error);
                    if (aaText is null)
                    {
                        return null;
                    }
                    // The pattern unwraps the nullable result. An unrecognised text has to stop
                    // here, since a null AntiAliasing in the record means the renderer decides and
                    // the typing mistake would go unnoticed.
                    if (AntiAliasingChoice.Parse(aaText) is not { } aa)
                    {
                        error = $"--aa: '{EchoText.Safe(aaText)}' is not one of off, 2x, 4x";
                        return null;
                    }
                    o = o with { AntiAliasing = aa };
                    break;
                case "--physics-threads":
                    string? threadsText = Value(args, ref i, name, inline, ref error);
                    if (threadsText is null)
                    {
                        return null;
                    }
                    if (ParseThreads(threadsText) is not { } threads)
                    {
                        error = $"--physics-threads: '{EchoText.Safe(threadsText)}' is not auto or a whole number from 0 to {PhysicsThreading.MaxRequested}";
                        return null;
                    }
                    o = o with { PhysicsThreads = threads };
                    break;
                case "--script":
                    string? script = Value(args, ref i, name, inline, ref error);
                    if (script is null)
                    {
                        return null;
                    }
                    o = o with { Script = script };
                    break;
                default:
                    // Quotes arg, not name, so the message shows the argument as typed, including
                    // any "=value" part.
                    error = arg.StartsWith('-') ? $"unknown option '{EchoText.Safe(arg)}'" : $"unexpected argument '{EchoText.Safe(arg)}'";
                    return null;
            }
            // The "or" parts all belong to the one pattern tested against name, so the inline
            // check applies to every flag listed. A new flag without a value must be added here as
            // well; otherwise "--flag=off" would switch it on and silently drop the "off".
            if (inline is not null && name is "--help" or "-h" or "--fixed-dt" or "--fullscreen" or "--headless" or "--autoplay" or "--verbose" or "--version" or "--crash-test")
            {
                error = $"{name} takes no value";
                return null;
            }
        }
        // Scene is null unless --scene was given, so even naming the default scene conflicts with
        // a replay.
        if (o.Replay is not null && (o.Autoplay || o.Scene is not null || seedGiven))
        {
            error = "--replay plays the input it recorded, in its own scene and seed; it cannot be used with --autoplay, --scene or --seed";
            return null;
        }
        if (o.Replay is not null && o.Headless && o.Script is not null)
        {
            error = "--replay with --headless plays the recorded input alone; a --script steers only a replay watched in a window";
            return null;
        }
        // Scene is null without --scene, so party options on their own are refused too. This also
        // covers a replay: with --replay, giving --scene fails the first rule and leaving it out
        // fails this one, so party options can never accompany a replay.
        if ((o.Seats is not null || o.Mode is not null || o.Arena is not null) && o.Scene != "party")
        {
            error = "--seats, --mode and --arena set up a party: use them with --scene party";
            return null;
        }
        if (o.Headless && o.Screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Null means the text was refused, either because it is not plain digits or because Fixed
    /// returned null for the number. The upper limit is therefore kept in PhysicsThreading, and the
    /// caller only quotes it in its message.
    /// </summary>
    private static PhysicsThreading? ParseThreads(string text) =>
        text.Equals("auto", StringComparison.OrdinalIgnoreCase) ? PhysicsThreading.Auto
        : int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? PhysicsThreading.Fixed(n)
        : null;

    /// <summary>
    /// Returns the option's value from after the '=' if there was one, otherwise from the next
    /// argument. Null always comes with error set.
    /// </summary>
    private static string? Value(IReadOnlyList<string> args, ref int i, string name, string? inline, ref string? error)
    {
        if (inline is not null)
        {
            if (inline.Length == 0)
            {
                error = $"{name} needs a value";
                return null;
            }
            return inline;
        }
        // A next argument that looks like an option counts as a missing value, so "--script
        // --verbose" reports --script instead of taking "--verbose" as a file name. A bare "--" is
        // accepted as a value. A value that really starts with two dashes can be given inline, as
        // in "--script=--odd.txt", because that path skips this test.
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            error = $"{name} needs a value";
            return null;
        }
        // Moves the caller's loop index onto the value, so the loop's own i++ then steps past it.
        // Without this, the 5 in "--seed 5" would be parsed again and reported as an unexpected
        // argument.
        i++;
        return args[i];
    }
}
