/*
 * Checks the text format that drives the game with timed input. InputScript.Parse turns each line,
 * a time followed by an event and its arguments, into an entry of Events, and these tests compare
 * the entries field by field. They also fix the order of events and the line number and reason
 * carried by an InputScriptException.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void ReadsEveryEventKindAndSkipsCommentsAndBlankLines()
    {
        var script = InputScript.Parse("""
            # walk to the door
            0.5 key-down W

            1.5 key-up w
            2 tap Space
            2.25 tap 7
            3 move-pointer 640 360
            3.5 click 100.5 200
            4 click-button Play Again
            4.5 look -12 3.5
            5 move 1 -0.5 2
            """, "walk.txt");

        var e = script.Events;
        Assert.Equal(9, e.Count);
        Assert.Equal((2, 0.5, InputScriptAction.KeyDown, Key.W), (e[0].Line, e[0].Time, e[0].Action, e[0].Key));
        Assert.Equal((InputScriptAction.KeyUp, Key.W), (e[1].Action, e[1].Key));
        Assert.Equal((InputScriptAction.Tap, Key.Space), (e[2].Action, e[2].Key));
        // The digit 7 names the key Digit7; it is not read as the key's numeric value.
        Assert.Equal(Key.Digit7, e[3].Key);
        Assert.Equal((InputScriptAction.MovePointer, new Vector2(640, 360)), (e[4].Action, e[4].Vector));
        Assert.Equal((InputScriptAction.Click, new Vector2(100.5f, 200)), (e[5].Action, e[5].Vector));
        // The button name runs to the end of the line, so it may hold spaces.
        Assert.Equal((InputScriptAction.ClickButton, "Play Again"), (e[6].Action, e[6].ButtonName));
        Assert.Equal((InputScriptAction.Look, new Vector2(-12, 3.5f)), (e[7].Action, e[7].Vector));
        Assert.Equal((InputScriptAction.Move, new Vector2(1, -0.5f), 2.0), (e[8].Action, e[8].Vector, e[8].Duration));
    }

    [Fact]
    public void OrdersEventsByTimeAndKeepsFileOrderForEqualTimes()
    {
        // Sorting by time must be stable: A and C share time 2, B and D share time 1, so the
        // result is B, D, A, C. The last line also ends in a carriage return, which must not
        // become part of the key name.
        var script = InputScript.Parse("2 tap A\n1 tap B\n2 tap C\n1 tap D\r\n", "s");

        Assert.Equal(new[] { Key.B, Key.D, Key.A, Key.C }, script.Events.Select(e => e.Key));
    }

    [Theory]
    [InlineData("1 tap W\nsoon tap W", 2, "'soon' is not a time")]
    [InlineData("-1 tap W", 1, "negative")]
    [InlineData("NaN tap W", 1, "not a time")]
    [InlineData("1", 1, "event is missing")]
    [InlineData("1 jump", 1, "unknown event 'jump'")]
    [InlineData("# c\n\n1 tap", 3, "tap takes one key name")]
    [InlineData("1 key-down W S", 1, "takes one key name")]
    [InlineData("1 key-up Banana", 1, "'Banana' is not a key name")]
    [InlineData("1 tap None", 1, "not a key name")]
    [InlineData("1 tap 65", 1, "not a key name")]
    [InlineData("1 click 10", 1, "click takes X and Y")]
    [InlineData("1 move-pointer 10 up", 1, "Y 'up' is not a number")]
    [InlineData("1 click-button", 1, "name of a button")]
    [InlineData("1 look 1", 1, "DX and DY")]
    [InlineData("1 move 1 0", 1, "FORWARD, RIGHT and SECONDS")]
    [InlineData("1 move 2 0 1", 1, "between -1 and 1")]
    [InlineData("1 move 1 0 0", 1, "more than 0")]
    public void RejectsAMalformedLineWithItsNumberAndReason(string text, int line, string reason)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "bad.txt"));

        // The number and reason are separate properties, and the message joins them behind the
        // file name given to Parse.
        Assert.Equal(line, error.LineNumber);
        Assert.Contains(reason, error.Reason);
        Assert.StartsWith($"bad.txt:{line}: ", error.Message);
    }
}
