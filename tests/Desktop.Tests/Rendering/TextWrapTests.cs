/*
 * Checks where TextWrap.Wrap cuts a string. Wrap fills the list it is handed with a start, length
 * and width per line, so the tests slice the original text to see which characters were kept.
 */
using Dezar.Desktop.Rendering;

namespace Dezar.Desktop.Tests.Rendering;

/// <summary>Wrapping with a monospaced measure: every character is 1 wide, so widths read as character counts.</summary>
public class TextWrapTests
{
    private static readonly Func<char, float> OneEach = _ => 1f;

    /// <summary>
    /// At width 12, "hidden in this" would be 14 wide, so that line ends after "in". At width 5,
    /// the 11 letters of "unbreakable" split into 5, 5 and 1, and "word" starts a new line because
    /// "e word" is 6 wide.
    /// </summary>
    [Theory]
    [InlineData("Find the key", 20, new[] { "Find the key" })]
    [InlineData("Find the key hidden in this room.", 12, new[] { "Find the key", "hidden in", "this room." })]
    [InlineData("a  b", 1, new[] { "a", "b" })]
    [InlineData("unbreakable word", 5, new[] { "unbre", "akabl", "e", "word" })]
    [InlineData("first\nsecond line", 20, new[] { "first", "second line" })]
    [InlineData("ends with space   ", 9, new[] { "ends with", "space" })]
    [InlineData("", 10, new[] { "" })]
    public void BreaksAtSpacesAndInsideOnlyOverlongWords(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();

        TextWrap.Wrap(text, width, OneEach, lines);

        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines, l => Assert.Equal(l.Length, l.Width));
        Assert.All(lines, l => Assert.True(l.Width <= width || l.Length == 1, $"line of {l.Width} in {width}"));
    }

    [Fact]
    public void ALineNeverLosesItsFirstCharacterWhenNarrowerThanOneCharacter()
    {
        var lines = new List<TextLine>();

        TextWrap.Wrap("abc", 0.5f, OneEach, lines);

        Assert.Equal(new[] { "a", "b", "c" }, lines.Select(l => "abc".Substring(l.Start, l.Length)).ToArray());
    }
}
