/*
 * Turns the text of an input script into a time-ordered list of events, or into an exception that
 * names the first bad line. Parse splits the text and skips blank and comment lines, ParseLine
 * checks one line and builds its event, and the result is then sorted. The events are fully
 * checked here, since the player that consumes them indexes arrays by key and walks the list
 * forward without checking again.
 */
using System.Globalization;
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>A parsed input script: its events in time order (lines with equal times keep their file order).</summary>
public sealed class InputScript
{
    private InputScript(string source, List<InputScriptEvent> events)
    {
        Source = source;
        Events = events;
    }

    public string Source { get; }

    /// <summary>
    /// Ascending by time. The player keeps one forward index and stops at the first event not yet
    /// due, so an unsorted list would hold events back.
    /// </summary>
    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// <summary>Reads a regular file of at most 16 MB (a FIFO or a device is refused) and parses it.</summary>
    public static InputScript Load(string path) => Parse(RegularFile.ReadAllText(path, RegularFile.ScriptLimit), path);

    /// <summary>Parses the whole text; the first bad line throws <see cref="InputScriptException"/>.</summary>
    public static InputScript Parse(string text, string source)
    {
        var events = new List<InputScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trim also takes off the carriage return that a Windows line ending leaves after the
            // split.
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            // The number counts blank and comment lines too, so it matches what an editor shows.
            events.Add(ParseLine(line, i + 1, source));
        }
        // OrderBy is a stable sort, which List.Sort is not; that is what keeps lines with equal
        // times in file order.
        var ordered = events.OrderBy(e => e.Time).ToList();
        return new InputScript(source, ordered);
    }

    /// <summary>
    /// Expects a trimmed, non-empty line, so parts[0] exists. The form is a time, an event name and
    /// its arguments, parted by any white space.
    /// </summary>
    private static InputScriptEvent ParseLine(string line, int number, string source)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        InputScriptException Fail(string reason) => new(source, number, reason);

        // NaN has to be refused: it would pass the negative test below, and since it is never <=
        // the current time, the player would stop at it for good.
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time))
            throw Fail($"'{CommandLineOptions.Quote(parts[0])}' is not a time in seconds");
        if (time < 0)
            throw Fail("the time is negative");
        if (parts.Length < 2)
            throw Fail("an event is missing after the time");

        var name = parts[1].ToLowerInvariant();
        var args = parts[2..];

        // Must be called before Number or args[0], which index the arguments without a length
        // check.
        void Expect(int count, string usage)
        {
            if (args.Length != count)
                throw Fail($"{CommandLineOptions.Quote(name)} takes {usage}");
        }

        float Number(int index, string what)
        {
            if (!float.TryParse(args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Fail($"{what} '{CommandLineOptions.Quote(args[index])}' is not a number");
            return v;
        }

        Key KeyArgument()
        {
            Expect(1, "one key name");
            if (!TryParseKey(args[0], out var key))
                throw Fail($"'{CommandLineOptions.Quote(args[0])}' is not a key name");
            return key;
        }

        switch (name)
        {
            case "key-down":
                return new InputScriptEvent(number, time, InputScriptAction.KeyDown) { Key = KeyArgument() };
            case "key-up":
                return new InputScriptEvent(number, time, InputScriptAction.KeyUp) { Key = KeyArgument() };
            case "tap":
                return new InputScriptEvent(number, time, InputScriptAction.Tap) { Key = KeyArgument() };
            case "move-pointer":
            case "click":
                Expect(2, "X and Y");
                return new InputScriptEvent(number, time, name == "click" ? InputScriptAction.Click : InputScriptAction.MovePointer)
                {
                    Vector = new Vector2(Number(0, "X"), Number(1, "Y")),
                };
            case "click-button":
                if (args.Length == 0)
                    throw Fail("click-button takes the name of a button's scene object");
                // Names may hold spaces. The words are joined with single spaces, so a run of
                // several spaces in the script becomes one.
                return new InputScriptEvent(number, time, InputScriptAction.ClickButton) { ButtonName = string.Join(' ', args) };
            case "look":
                Expect(2, "DX and DY");
                return new InputScriptEvent(number, time, InputScriptAction.Look) { Vector = new Vector2(Number(0, "DX"), Number(1, "DY")) };
            case "move":
            {
                Expect(3, "FORWARD, RIGHT and SECONDS");
                var forward = Number(0, "FORWARD");
                var right = Number(1, "RIGHT");
                var seconds = Number(2, "SECONDS");
                if (forward is < -1 or > 1 || right is < -1 or > 1)
                    throw Fail("FORWARD and RIGHT lie between -1 and 1");
                // A move of no length would be over in the same Apply call that starts it. As an
                // example, "3 move 1 0 2" goes full forward from second 3 to second 5.
                if (seconds <= 0)
                    throw Fail("SECONDS must be more than 0");
                return new InputScriptEvent(number, time, InputScriptAction.Move) { Vector = new Vector2(forward, right), Duration = seconds };
            }
            default:
                throw Fail($"unknown event '{CommandLineOptions.Quote(parts[1])}'");
        }
    }

    /// <summary>A key by its name (W, Space, LeftShift, F11 ...), any case; a single digit means that digit key.</summary>
    public static bool TryParseKey(string text, out Key key)
    {
        // Handled first because Enum.TryParse would read "7" as the key whose numeric value is 7.
        // Here '7' - '0' gives 7 steps past Digit0, which relies on the digit keys being
        // consecutive.
        if (text.Length == 1 && text[0] is >= '0' and <= '9')
        {
            key = Key.Digit0 + (text[0] - '0');
            return true;
        }
        // Enum.TryParse also accepts numbers such as "65", hence the int test. Key.Count is
        // refused because it is the length of the player's key array, and so one past its last
        // index.
        if (Enum.TryParse(text, ignoreCase: true, out key) && key is not (Key.None or Key.Count) && Enum.IsDefined(key) && !int.TryParse(text, out _))
            return true;
        // A refused text may already have put a value in key, so it is reset.
        key = Key.None;
        return false;
    }
}

/// <summary>A bad line of an input script: the file, the line number and why.</summary>
public sealed class InputScriptException : Exception
{
    /// <summary>
    /// The message reads like "run.txt:4: the time is negative".
    /// </summary>
    public InputScriptException(string source, int line, string reason)
        : base($"{source}:{line}: {reason}")
    {
        FilePath = source;
        LineNumber = line;
        Reason = reason;
    }

    public string FilePath { get; }

    public int LineNumber { get; }

    public string Reason { get; }
}
