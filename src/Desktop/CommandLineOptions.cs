/*
 * Turns the program's arguments into one checked set of options, or stops with a message meant for
 * the user. Parse walks the arguments with an ArgumentReader, looks each option up in the Readers
 * table and lets its entry store the result; entries that take a value pull it from the same
 * reader, so both share one position. Parse helpers check form and range as values are read, and
 * CheckTogether runs last, once the whole line is known. Faults leave as CommandLineException,
 * which DesktopHost.Run prints before returning exit code 2. Nullable options stay null when not
 * given, so callers can tell absence from zero.
 */
using System.Globalization;

namespace Dezar.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLineOptions
{
    /// <summary>
    /// Printed whole for --help. The limits here are typed by hand, so a change to MaxSeconds,
    /// MaxBenchSeconds, MinFixedDt, MaxFixedDt or the render scale's range has to be repeated in
    /// this text, and a new option needs a line here as well as an entry in Readers.
    /// </summary>
    public const string Usage = """
        Usage: EscapeFromDezar [options]

          --scene NAME|INDEX      first scene, by name or build index (default: build index 0)
          --data-dir DIR          where the preferences file, the log and crash reports go (default:
                                  $DEZAR_DATA_DIR, else the system's place for the user's data: on Linux
                                  $XDG_DATA_HOME/EscapeFromDezar or ~/.local/share/EscapeFromDezar, on Windows
                                  %APPDATA%\EscapeFromDezar, on macOS ~/Library/Application Support/EscapeFromDezar)
          --seed N                seed of the game's random numbers (default 0)
          --fixed-dt SECONDS      advance game time by exactly this much every frame, 0.0001 to 0.1
                                  (repeatable runs)
          --headless              no window and no audio device; runs as fast as it can
          --quit-after SECONDS    quit after this much game time (up to 86400)
          --frames N              quit after N frames
          --screenshot PATH       save the last frame as a PNG at exit
          --screenshot-at T:PATH  save the frame at game time T (repeatable)
          --input-script FILE     play scripted input: one event a line, "<seconds> <event> [args]"
                                  events: key-down K, key-up K, tap K, move-pointer X Y, click X Y,
                                  click-button NAME, look DX DY, move FORWARD RIGHT SECONDS, # comment
          --bench SECONDS         play that long (up to 3600), then print frame-time median, p95, p99, maximum,
                                  managed bytes allocated per frame and the frames over 33 ms, counted
                                  from 30 frames after the loading screen lifts
          --bench-effects         with --bench, draw the picture's finishing effects in turns (none, grain,
                                  vignette, faded colour, all), 10 frames each, and print each one's median
          --record-draws FILE     write the scene's mesh draws of every frame after the bench's warm-up
                                  to FILE, for the replay benchmark (bench/DrawReplay)
          --autoplay LEVEL        a bot plays that level of "GamePlay" through player input, following
                                  the level's walkthrough plan; exit 0 at the level-complete panel,
                                  1 when it gets stuck (the log names the goal); with --scene, it
                                  starts there (the menu, with an input script that presses Play)
          --autoplay-timeout S    game seconds the bot may take (default: the plan's own limit)
          --render-scale S        draw the 3-D scene at this fraction of the window's size, 0.25 to 1, and
                                  stretch it; the interface stays sharp (default 1)
          --no-merge              draw each static renderer as its own mesh (same baked light), to compare
                                  the picture and the cost against merged static geometry
          --ads fill|none|fail    every ad network fills, has nothing, or fails its loads (default: ads.json in
                                  the data folder; without it, scripted, bot and headless runs: none)
          --content DIR           the folder of scene files (default: content/ next to the program,
                                  else the nearest content/ above the working folder)
          --dev                   a developer's run: the release checklist is offered over the splash, and
                                  content files saved while the game runs are taken up (scenes at the next
                                  scene load, models, sounds and pictures at once); a save that does not load
                                  shows its error on screen
          --export-models DIR     write every built-in model as DIR/NAME.glb (glTF 2), to start from in a
                                  modeller, and exit
          --help                  print this text
          --version               print the game's version

        Exit codes: 0 normal, 2 bad arguments or input files, 1 unexpected failure (see the log).
        """;

    /// <summary>The bench takes the picture's finishing effects in turns and weighs each.</summary>
    public bool BenchEffects { get; private set; }

    /// <summary>
    /// Acted on after Parse has returned, so a bad argument elsewhere on the line still fails the
    /// run instead of showing the help. DesktopHost.Run tests it before Version and ExportModels.
    /// </summary>
    public bool Help { get; private set; }

    public bool Version { get; private set; }

    /// <summary>The folder to write the built-in models into, instead of playing.</summary>
    public string? ExportModels { get; private set; }

    /// <summary>
    /// Null lets the host choose: with Autoplay set it takes the game's own test-player scene, and
    /// a scene given here overrides that.
    /// </summary>
    public string? Scene { get; private set; }

    public string? DataDir { get; private set; }

    public int Seed { get; private set; }

    /// <summary>
    /// Held as float, while the range check runs on the double before the cast.
    /// </summary>
    public float? FixedDt { get; private set; }

    /// <summary>
    /// Leaves the host without a window and with a silent audio backend, and makes the run count as
    /// unattended.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// Zero is accepted and differs from null, which sets no time limit.
    /// </summary>
    public double? QuitAfter { get; private set; }

    public long? Frames { get; private set; }

    /// <summary>
    /// Saved by the host after the frame loop has ended, unlike the timed ones in ScreenshotsAt.
    /// </summary>
    public string? Screenshot { get; private set; }

    /// <summary>
    /// Kept in the order given, not sorted by time; repeating the option adds an entry, where
    /// repeating any other option that takes a value replaces the earlier one.
    /// </summary>
    public List<(double Time, string Path)> ScreenshotsAt { get; } = new();

    public string? InputScriptPath { get; private set; }

    public double? Bench { get; private set; }

    public string? RecordDraws { get; private set; }

    /// <summary>
    /// A level index from 0 up. When set, the run counts as unattended and the exit code is 1 if
    /// the test player did not succeed.
    /// </summary>
    public int? Autoplay { get; private set; }

    /// <summary>
    /// Handed to the test player, so it has an effect just when Autoplay is set; null passes the
    /// choice on to the game.
    /// </summary>
    public double? AutoplayTimeout { get; private set; }

    public string? ContentDir { get; private set; }

    /// <summary>The --ads switch: "fill", "none" or "fail"; none when not given.</summary>
    public string? Ads { get; private set; }

    /// <summary>The fraction of the window's size the 3-D scene draws at.</summary>
    public float RenderScale { get; private set; } = DefaultRenderScale;

    public const float DefaultRenderScale = 1f;

    /// <summary>Static renderers keep meshes of their own instead of merging.</summary>
    public bool NoMerge { get; private set; }

    /// <summary>A developer's run: the screens meant for the studio show, and saved content is taken up.</summary>
    public bool Dev { get; private set; }

    /// <summary>Reads the arguments; a bad one throws <see cref="CommandLineException"/> with a message for the user.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        var reader = new ArgumentReader(args);
        while (reader.Next() is { } arg)
        {
            // The lookup is case-sensitive. A stray value ends up here too: in "--seed 1 2" the 2
            // is read as an option name and refused.
            if (!Readers.TryGetValue(arg, out var read))
                throw new CommandLineException($"unknown argument '{Quote(arg)}' (see --help)");
            // The entry consumes the option's value, if it has one, which leaves the reader at the
            // next option name for the following turn.
            read(options, reader);
        }
        // Has to wait until the loop is done, so that "--bench-effects --bench 10" is as good as
        // the reverse order.
        options.CheckTogether();
        return options;
    }

    /// <summary>What each option sets, reading its value from the arguments when it takes one.</summary>
    private static readonly Dictionary<string, Action<CommandLineOptions, ArgumentReader>> Readers = new(StringComparer.Ordinal)
    {
        ["--help"] = (o, _) => o.Help = true,
        ["-h"] = (o, _) => o.Help = true,
        ["--version"] = (o, _) => o.Version = true,
        ["--scene"] = (o, a) => o.Scene = a.Value(),
        ["--data-dir"] = (o, a) => o.DataDir = a.Value(),
        ["--seed"] = (o, a) => o.Seed = ParseInt(a.Name, a.Value()),
        ["--fixed-dt"] = (o, a) => o.FixedDt = (float)ParseSeconds(a.Name, a.Value(), MinFixedDt, MaxFixedDt, zeroAllowed: false),
        ["--headless"] = (o, _) => o.Headless = true,
        ["--quit-after"] = (o, a) => o.QuitAfter = ParseSeconds(a.Name, a.Value(), 0, MaxSeconds, zeroAllowed: true),
        ["--frames"] = (o, a) => o.Frames = ParseFrames(a.Value()),
        ["--screenshot"] = (o, a) => o.Screenshot = a.Value(),
        ["--screenshot-at"] = (o, a) => o.ScreenshotsAt.Add(ParseScreenshotAt(a.Name, a.Value())),
        ["--input-script"] = (o, a) => o.InputScriptPath = a.Value(),
        ["--bench"] = (o, a) => o.Bench = ParseSeconds(a.Name, a.Value(), 0, MaxBenchSeconds, zeroAllowed: false),
        ["--bench-effects"] = (o, _) => o.BenchEffects = true,
        ["--record-draws"] = (o, a) => o.RecordDraws = a.Value(),
        ["--autoplay"] = (o, a) => o.Autoplay = ParseLevel(a.Value()),
        ["--autoplay-timeout"] = (o, a) => o.AutoplayTimeout = ParseSeconds(a.Name, a.Value(), 0, MaxSeconds, zeroAllowed: false),
        ["--render-scale"] = (o, a) => o.RenderScale = ParseRenderScale(a.Value()),
        ["--no-merge"] = (o, _) => o.NoMerge = true,
        ["--content"] = (o, a) => o.ContentDir = a.Value(),
        ["--dev"] = (o, _) => o.Dev = true,
        ["--export-models"] = (o, a) => o.ExportModels = a.Value(),
        ["--ads"] = (o, a) => o.Ads = ParseAds(a.Value()),
    };

    /// <summary>Options that cannot go together, and paths that must exist before the run.</summary>
    private void CheckTogether()
    {
        if (Headless && (Screenshot != null || ScreenshotsAt.Count > 0))
            throw new CommandLineException("screenshots need a window: --screenshot and --screenshot-at cannot be used with --headless");
        if (BenchEffects && Bench == null)
            throw new CommandLineException("--bench-effects weighs the effects within a bench: it needs --bench");
        if (Headless && RecordDraws != null)
            throw new CommandLineException("--record-draws needs a window: headless, nothing is drawn");
        // GetFullPath comes first so that a bare file name is checked against the working folder;
        // without it the folder part would be empty and the check would fail.
        if (RecordDraws != null && !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(RecordDraws))))
            throw new CommandLineException($"--record-draws: the folder of {RecordDraws} does not exist");
    }

    /// <summary>The shortest frame step: below it a run of a few seconds takes hours of frames.</summary>
    public const double MinFixedDt = 0.0001;

    /// <summary>The longest frame step: the clock never advances a frame by more (a stall is clamped to it).</summary>
    public const double MaxFixedDt = 0.1;

    /// <summary>The most game time a run may ask for (a day).</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>The bench keeps every frame's time: an hour of frames at most.</summary>
    public const double MaxBenchSeconds = 3_600;

    public const long MaxFrames = 1_000_000_000;

    /// <summary>An argument as quoted in a message: a long one is cut.</summary>
    public static string Quote(string value) => value.Length <= 80 ? value : value[..80] + "...";

    /// <summary>
    /// NumberStyles.None takes digits alone, so "+5", "-5", " 5" and "1,000" are refused, as is a
    /// number too large for a long.
    /// </summary>
    private static long ParseFrames(string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= MaxFrames
            ? n
            : throw new CommandLineException($"--frames needs a whole number above 0 (1 to {MaxFrames}), not '{Quote(value)}'");

    private static (double Time, string Path) ParseScreenshotAt(string arg, string value)
    {
        // The first colon splits, since a time holds none while a path may: "2.5:C:\shot.png"
        // gives 2.5 and "C:\shot.png".
        var colon = value.IndexOf(':');
        // Catches a missing colon (-1), an empty time (0) and an empty path (colon at the end).
        if (colon <= 0 || colon == value.Length - 1)
            throw new CommandLineException($"--screenshot-at needs TIME:PATH, not '{Quote(value)}'");
        return (ParseSeconds(arg, value[..colon], 0, MaxSeconds, zeroAllowed: true), value[(colon + 1)..]);
    }

    /// <summary>
    /// Checks the form only; whether the game has that level is checked later, in DesktopHost's
    /// constructor.
    /// </summary>
    private static int ParseLevel(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            ? level
            : throw new CommandLineException($"--autoplay needs a level index (0, 1, ...), not '{Quote(value)}'");

    /// <summary>
    /// NaN parses as a number but fails both comparisons, so it is refused with the out-of-range
    /// values.
    /// </summary>
    private static float ParseRenderScale(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale >= 0.25 && scale <= 1
            ? (float)scale
            : throw new CommandLineException($"--render-scale needs a number from 0.25 to 1, not '{Quote(value)}'");

    private static string ParseAds(string value) =>
        value is "fill" or "none" or "fail" ? value : throw new CommandLineException($"--ads needs fill, none or fail, not '{value}'");

    /// <summary>
    /// Negative numbers are allowed, and "-5" reaches this method because ArgumentReader.Value
    /// turns away just values that start with two dashes.
    /// </summary>
    private static int ParseInt(string arg, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new CommandLineException($"{arg} needs a whole number, not '{Quote(value)}'");

    /// <summary>
    /// With zeroAllowed the lower bound is 0 and min is ignored; otherwise the value must be above
    /// 0 and at least min, so a min of 0 means any positive number.
    /// </summary>
    private static double ParseSeconds(string arg, string value, double min, double max, bool zeroAllowed)
    {
        // Exponents are accepted: for --fixed-dt "1e-3" passes as 0.001, while "0.00005" falls
        // below the minimum. The finite check keeps out NaN and infinity.
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            && v <= max && (zeroAllowed ? v >= 0 : v > 0 && v >= min))
            return v;
        // Words the range to match the rule applied above: "0 or more, up to 86400" for
        // --quit-after, "above 0: 0.0001 to 0.1" for --fixed-dt, "above 0, up to 3600" for
        // --bench.
        var range = zeroAllowed ? $"0 or more, up to {Number(max)}"
            : min > 0 ? $"above 0: {Number(min)} to {Number(max)}" : $"above 0, up to {Number(max)}";
        throw new CommandLineException($"{arg} needs a number of seconds ({range}), not '{Quote(value)}'");
    }

    /// <summary>
    /// Keeps four decimals, just enough for MinFixedDt; a smaller limit such as 0.00001 would be
    /// shown as 0.
    /// </summary>
    private static string Number(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>Walks the arguments: each option's name, then the value it takes.</summary>
    private sealed class ArgumentReader(IReadOnlyList<string> args)
    {
        /// <summary>
        /// Index of the first argument not yet read; Next and Value both move it on.
        /// </summary>
        private int _next;

        /// <summary>The option being read.</summary>
        public string Name { get; private set; } = "";

        /// <summary>
        /// Stores the argument in Name as it returns it, so that Value and the parse helpers can
        /// name the option in their messages. At the end it returns null and Name keeps the last
        /// option.
        /// </summary>
        public string? Next() => _next < args.Count ? Name = args[_next++] : null;

        /// <summary>The option's value: the next argument, which must be there, not empty and not an option.</summary>
        public string Value()
        {
            // Stops "--scene --headless" from taking the second option as a scene name. A single
            // dash passes, which negative seeds rely on.
            if (_next >= args.Count || args[_next].StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"{Name} needs a value");
            // An empty argument typically comes from an unset shell variable in quotes, and gets
            // its own message because the value looks present to the user.
            if (string.IsNullOrWhiteSpace(args[_next]))
                throw new CommandLineException($"{Name} needs a value, not an empty one");
            return args[_next++];
        }
    }
}

/// <summary>
/// Its message is shown to the user as it stands, without a stack trace, so it should name the
/// option and what was expected.
/// </summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message)
        : base(message)
    {
    }
}
