/*
 * Turns the command line into one immutable record of settings, or into an error message. Parse
 * walks the arguments once, replacing the record with a changed copy for each option it
 * recognises, while small helpers convert and range-check the texts. A bad value raises a private
 * exception that Parse catches itself, so a caller sees only a null result and the message. Once
 * the arguments are read, a chain of checks rejects options that contradict one another. Nothing
 * is run or printed here: the record only states what was asked for.
 */
using System.Globalization;

namespace Blobworks.Desktop.Options;

/// <summary>What the program was asked to do on its command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Null when not given, like the other paths here; Parse stores the text as typed and does not
    /// look at the disk.
    /// </summary>
    public string DataDir { get; init; }
    /// <summary>
    /// Set by --content-dir and also by the folder that may follow --check-content; if both are
    /// given, the later one on the command line wins.
    /// </summary>
    public string ContentDir { get; init; }
    /// <summary>
    /// Must end in .png, in upper or lower case, and needs a window; both are checked after all
    /// arguments are read, so the order of the options does not matter.
    /// </summary>
    public string Screenshot { get; init; }
    /// <summary>
    /// Null means no count was asked for, which stays distinct from a number because 0 is refused.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// The default of 0 also serves as "not given" in the check that keeps --seed away from
    /// --replay.
    /// </summary>
    public ulong Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Finite and above 0 when set, and accepted only together with --headless.
    /// </summary>
    public double? Seconds { get; init; }
    /// <summary>
    /// Holds one of the names in Scenes; several checks at the end of Parse compare it with "game".
    /// </summary>
    public string Scene { get; init; } = "game";
    /// <summary>Blobs in the test scene.</summary>
    public int Blobs { get; init; } = 400;
    /// <summary>
    /// This default cannot be told from a typed --width 1280, which is why SizeGiven is kept beside
    /// it.
    /// </summary>
    public int Width { get; init; } = 1280;
    /// <summary>--width or --height was given.</summary>
    public bool SizeGiven { get; init; }
    public int Height { get; init; } = 720;
    /// <summary>Runs the drawing measurement and prints its table instead of playing.</summary>
    public bool Measure { get; init; }
    /// <summary>
    /// Smooth edges with four samples per pixel. Off by default: under a software renderer it about doubles
    /// the frame time at 1280 x 720 (see --measure).
    /// </summary>
    public bool Antialias { get; init; }
    /// <summary>Show the frame statistics from the start (F3 toggles them).</summary>
    public bool Stats { get; init; }
    /// <summary>Adds the UI debug drivers to the game: routed clicks are logged, number keys 1 to 4 show the framework's hidden elements.</summary>
    public bool DebugUI { get; init; }
    public bool Help { get; init; }
    /// <summary>Check every content file (of --content-dir, or the folder given) and report every problem, without playing.</summary>
    public bool CheckContent { get; init; }
    /// <summary>In the window: rebuild what a content file describes whenever it is saved; nothing of the progress is written meanwhile.</summary>
    public bool WatchContent { get; init; }
    public bool Version { get; init; }
    /// <summary>Report frame statistics: in the state line of a headless run, as a line of its own after a windowed one.</summary>
    public bool Profile { get; init; }
    /// <summary>A joystick deflection held for the whole run (x right, y forward), so a run can walk without a player.</summary>
    public System.Numerics.Vector2? Walk { get; init; }
    /// <summary>
    /// Already parsed from its text, so a malformed route is reported by Parse and never reaches
    /// this property.
    /// </summary>
    public Blobworks.Game.Hosting.StickRoute Route { get; init; }
    /// <summary>The bot plays, through the stick and taps.</summary>
    public bool Autoplay { get; init; }
    /// <summary>End the run after this many completed levels.</summary>
    public int? Levels { get; init; }
    /// <summary>
    /// Works in the game scene only, and not together with --replay or --watch-content.
    /// </summary>
    public string Record { get; init; }
    /// <summary>Where the player's settings are kept (default: $XDG_CONFIG_HOME/blobworks, else ~/.config/blobworks).</summary>
    public string ConfigDir { get; init; }
    /// <summary>A window run ends by printing the game's state line, with the window's own state.</summary>
    public bool PrintState { get; init; }
    /// <summary>
    /// A recording brings its own input, seed and length, so setting this excludes the options that
    /// would supply those, and it satisfies --headless without --seconds.
    /// </summary>
    public string Replay { get; init; }
    /// <summary>Game seconds a headless run with --levels and no --seconds may take per level at most.</summary>
    public const double SecondsPerLevelBound = 900;

    /// <summary>
    /// Defaults and limits are written out here as plain text (400 blobs, at most 100000, sides up
    /// to 7680), so a change to a property's default, to MaxBlobs or to MaxWindowSide has to be
    /// repeated by hand.
    /// </summary>
    public const string Usage = """
        Usage: blobworks [options]
          --data-dir DIR     where progress and preferences are kept (default: $XDG_DATA_HOME/blobworks);
                             one game at a time: a second start on it exits with code 75
          --config-dir DIR   where the settings (window, volume, keys) are kept (default: $XDG_CONFIG_HOME/blobworks)
          --content-dir DIR  the designer data the game is built from (default: the content folder beside the program)
          --check-content [DIR]  check every content file (of DIR, else of --content-dir) and print every problem as
                             file:line:column: `field`: problem; exit 65 if there is one, else print a summary and exit 0
          --watch-content    in the window: rebuild what a content file describes when it is saved (a level in place);
                             a broken file shows its problems on screen; nothing of the progress is written meanwhile
          --scene NAME       the scene to run: game (default) or test
          --seed N           seed of the random numbers
          --blobs N          blobs in the test scene (default 400, at most 100000)
          --frames N         run N frames, then quit
          --screenshot FILE  write the last frame as a PNG file (with --frames, default 60 frames)
          --width W, --height H   window size in pixels (default 1280 x 720; 320 x 240 to 7680 x 7680)
          --headless         run without a window; needs --seconds S; prints the final state as JSON
          --seconds S        how long a headless run lasts, in game seconds
          --walk X,Y         hold the joystick at X,Y (each from -1 to 1) for the whole run, e.g. --walk 0,1 walks forward
          --route "X,Z[,S] ..."  steer the character with the joystick through ground points X,Z, standing S seconds at each
          --stats            show the frame statistics from the start (F3 toggles them)
          --autoplay         the bot plays: collects, sells, feeds the statue, shops, opens the gift (window or headless)
          --levels N         end the run after N completed levels (headless: --seconds, if given, stays the upper bound)
          --record FILE      write the seed, the start and the input of the run to FILE (a new or ordinary file outside the data directory)
          --replay FILE      play FILE back (headless or in the window) from a data directory of its own; ends in the recorded state line
          --print-state      a window run ends by printing its state line, with "fullscreen" and "window": [w, h]
          --debug-ui         UI debug drivers: keys 1-4 show the UI framework's hidden elements, clicks are logged
          --measure          measure drawing in the game scene's first level and with 200, 2,000 and 10,000 test blobs; print a table
          --antialias        smooth the edges with four samples per pixel (costly on a software renderer)
          --profile          frame statistics: headless, added to the state line; in the window (uncapped), one line of JSON at exit
          --version          print the version and exit
          --help             show this text
        """;

    /// <summary>
    /// Matched exactly, case included, and listed in the error for an unknown scene. A name added
    /// here is accepted by --scene at once, but the options tied to "game" will still refuse it.
    /// </summary>
    public static readonly string[] Scenes = { "game", "test" };

    /// <summary>Parses the arguments; on a bad option returns null and a message that names it.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string error)
    {
        error = null;
        // Starts from the defaults. Each "with" below copies the record and changes the named
        // properties, so an option given twice keeps its last value.
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Takes the argument after the current option and moves i onto it, so the loop's own
            // i++ then lands on the next option. With "--seed 7 --stats", i goes from 0 to 1 here
            // and the loop continues at 2. Call it once per value, since a second call would
            // consume another argument.
            string Value()
            {
                // Only a double dash marks the next option, so a value with a single one, such as
                // -1,0 for --walk, passes through.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{name} needs a value.");
                return args[++i];
            }

            // The first bad option ends the parse: its exception becomes the message and later
            // arguments are not looked at.
            try
            {
                switch (name)
                {
                    case "--data-dir": o = o with { DataDir = Value() }; break;
                    case "--content-dir": o = o with { ContentDir = Value() }; break;
                    case "--config-dir": o = o with { ConfigDir = Value() }; break;
                    case "--print-state": o = o with { PrintState = true }; break;
                    case "--screenshot": o = o with { Screenshot = Value() }; break;
                    case "--frames": o = o with { Frames = PositiveInt(name, Value()) }; break;
                    case "--seed":
                        var seedText = Value();
                        // NumberStyles.None admits digits only, so "-5", "+5" and "1,000" fail, as
                        // does a number too large for 64 bits.
                        if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                            throw new OptionException($"--seed expects a whole number of 0 or more, got '{seedText}'.");
                        o = o with { Seed = seed };
                        break;
                    case "--headless": o = o with { Headless = true }; break;
                    case "--seconds":
                        var secText = Value();
                        // Written as !(sec > 0) so that NaN, for which every comparison is false,
                        // is refused along with 0 and negatives. Infinity is above 0 and needs its
                        // own test. The invariant culture makes "1.5" read the same under any
                        // regional setting.
                        if (!double.TryParse(secText, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !(sec > 0) || double.IsInfinity(sec))
                            throw new OptionException($"--seconds expects a number of seconds above 0, got '{secText}'.");
                        o = o with { Seconds = sec };
                        break;
                    case "--scene":
                        var scene = Value();
                        // Checked here rather than at the end so that the message can list the
                        // known names.
                        if (Array.IndexOf(Scenes, scene) < 0)
                            throw new OptionException($"--scene: unknown scene '{scene}' (known: {string.Join(", ", Scenes)}).");
                        o = o with { Scene = scene };
                        break;
                    case "--blobs": o = o with { Blobs = IntBetween(name, Value(), 1, MaxBlobs) }; break;
                    // Either side alone sets SizeGiven; the other then keeps its default, so
                    // --width 800 gives 800 x 720.
                    case "--width": o = o with { Width = IntBetween(name, Value(), Hosting.WindowFit.MinWidth, MaxWindowSide), SizeGiven = true }; break;
                    case "--height": o = o with { Height = IntBetween(name, Value(), Hosting.WindowFit.MinHeight, MaxWindowSide), SizeGiven = true }; break;
                    case "--measure": o = o with { Measure = true }; break;
                    case "--antialias": o = o with { Antialias = true }; break;
                    case "--stats": o = o with { Stats = true }; break;
                    case "--debug-ui": o = o with { DebugUI = true }; break;
                    case "--walk": o = o with { Walk = Deflection(Value()) }; break;
                    case "--route":
                        // The route's parser signals failure by returning null with a message,
                        // which is turned into the exception used for the other options.
                        var route = Blobworks.Game.Hosting.StickRoute.Parse(Value(), out var routeError);
                        if (route == null) throw new OptionException(routeError);
                        o = o with { Route = route };
                        break;
                    case "--profile": o = o with { Profile = true }; break;
                    case "--autoplay": o = o with { Autoplay = true }; break;
                    case "--levels": o = o with { Levels = PositiveInt(name, Value()) }; break;
                    case "--record": o = o with { Record = Value() }; break;
                    case "--replay": o = o with { Replay = Value() }; break;
                    case "--help" or "-h": o = o with { Help = true }; break;
                    case "--check-content":
                        o = o with { CheckContent = true };
                        // The folder is optional, so Value(), which throws when nothing follows,
                        // cannot be used. The next argument is taken only if it exists and does
                        // not begin with two dashes: "--check-content data" sets ContentDir to
                        // data, while "--check-content --stats" leaves it alone.
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o = o with { ContentDir = args[++i] };
                        break;
                    case "--watch-content": o = o with { WatchContent = true }; break;
                    case "--version": o = o with { Version = true }; break;
                    // Stray words without dashes end up here too, as no option takes free-standing
                    // arguments.
                    default: throw new OptionException($"unknown option '{name}'.");
                }
            }
            catch (OptionException e)
            {
                error = e.Message;
                return null;
            }
        }

        // These checks need the whole command line, so they follow the loop and hold whatever
        // order the options came in. They form one else-if chain: only the first conflict found is
        // reported, and its place decides which message wins. For example, --replay with --seconds
        // and no --headless gets the replay message, not the one about --seconds. A new option
        // that supplies input or limits a run's length belongs in this first condition as well.
        if (o.Replay != null && (o.Autoplay || o.Walk != null || o.Route != null || o.Record != null || o.Levels != null || o.Seconds != null || o.Seed != 0))
            error = "--replay plays the recorded input for as long as it was recorded, from its own seed: it takes no --autoplay, --walk, --route, --record, --levels, --seconds or --seed.";
        else if (o.Replay != null && o.Scene != "game") error = "--replay replays the game scene only.";
        else if (o.Headless && o.Seconds == null && o.Levels == null && o.Replay == null) error = "--headless needs --seconds S (or --levels N, or --replay FILE).";
        else if (!o.Headless && o.Seconds != null) error = "--seconds is only for --headless runs.";
        else if ((o.Autoplay || o.Record != null || o.Levels != null) && o.Scene != "game") error = "--autoplay, --levels and --record play the game scene only.";
        else if (o.Autoplay && (o.Walk != null || o.Route != null)) error = "--autoplay steers by itself: it takes no --walk or --route.";
        else if (o.Headless && o.PrintState) error = "--print-state is for window runs; a headless run always prints its state line.";
        else if (o.Headless && o.Screenshot != null) error = "--screenshot needs a window and cannot be used with --headless.";
        else if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            error = $"--screenshot writes a PNG file; '{o.Screenshot}' does not end in .png.";
        else if (o.DebugUI && (o.Headless || o.Scene != "game")) error = "--debug-ui drives the game's UI in a window; it cannot be used with --headless or another scene.";
        else if (o.WatchContent && (o.Headless || o.Replay != null || o.Record != null || o.Scene != "game"))
            error = "--watch-content rebuilds the game in the window as content files change; it takes no --headless, --replay or --record.";
        else if (o.Measure && (o.Headless || o.Screenshot != null)) error = "--measure runs on its own, without --headless or --screenshot.";
        // Exactly one of the two is set on return: a record with a null error, or null with a
        // message.
        return error == null ? o : null;
    }

    /// <summary>The most blobs the test scene takes (each costs its objects, body and drawing).</summary>
    public const int MaxBlobs = 100_000;
    /// <summary>The widest and tallest window asked for: an 8K screen's width.</summary>
    public const int MaxWindowSide = 7680;

    /// <summary>
    /// Both bounds are included: --blobs accepts 1 and 100000 and refuses 0 and 100001.
    /// </summary>
    private static int IntBetween(string name, string text, int min, int max)
    {
        // A number too large for an int fails to parse and so gets the same message as one out of
        // range.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new OptionException($"{name} expects a whole number from {min} to {max}, got '{text}'.");
        return v;
    }

    private static int PositiveInt(string name, string text)
    {
        // Signs are already refused by NumberStyles.None, so the comparison is there to catch 0.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v <= 0)
            throw new OptionException($"{name} expects a whole number above 0, got '{text}'.");
        return v;
    }

    /// <summary>
    /// Limits each axis by itself, not the length of the vector, so 1,1 is accepted although it is
    /// about 1.41 long.
    /// </summary>
    private static System.Numerics.Vector2 Deflection(string text)
    {
        // The comma only separates the two numbers and decimals use a point: "0.5,1" gives (0.5,
        // 1), while "0,5,1" splits into three parts and is refused. NaN parses as a float but
        // fails the range patterns.
        var parts = text.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && x is >= -1f and <= 1f && y is >= -1f and <= 1f)
            return new System.Numerics.Vector2(x, y);
        throw new OptionException($"--walk expects two numbers from -1 to 1 written X,Y (for example 0,1), got '{text}'.");
    }

    /// <summary>
    /// Carries a message from Value() and the helpers up to the catch in Parse. Being private, it
    /// cannot be caught by type elsewhere, so call the helpers only inside that try block.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
