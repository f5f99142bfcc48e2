namespace Dezar.Desktop.Rendering;

/// <summary>One line of wrapped text: a range of the string and its width at the size it was measured.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a text into lines no wider than a width: at spaces where it can, inside a word only when the word alone
/// is wider than the line, and always at a line feed. Spaces at a break belong to neither line.
/// </summary>
internal static class TextWrap
{
    /// <param name="advance">The width of one character (a UTF-16 unit; surrogate halves may report 0 for one of the pair).</param>
    public static void Wrap(string text, float maxWidth, Func<char, float> advance, List<TextLine> lines)
    {
        lines.Clear();
        var lineStart = 0;
        while (lineStart <= text.Length)
        {
            var width = 0f;
            var lastSpace = -1;
            var widthAtSpace = 0f;
            var i = lineStart;
            var broke = false;
            for (; i < text.Length; i++)
            {
                var c = text[i];
                if (c == '\n')
                {
                    lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), Measure(text, lineStart, TrimEnd(text, lineStart, i), advance)));
                    lineStart = i + 1;
                    broke = true;
                    break;
                }
                var w = advance(c);
                if (c == ' ')
                {
                    lastSpace = i;
                    widthAtSpace = width;
                }
                else if (width + w > maxWidth && i > lineStart)
                {
                    int end, next;
                    if (lastSpace > lineStart)
                    {
                        end = lastSpace;
                        next = lastSpace + 1;
                        width = widthAtSpace;
                    }
                    else
                    {
                        // A word longer than the line: cut it where it overflows (not between a surrogate pair).
                        end = char.IsLowSurrogate(c) && i - 1 > lineStart ? i - 1 : i;
                        next = end;
                        width = Measure(text, lineStart, end - lineStart, advance);
                    }
                    var length = TrimEnd(text, lineStart, end);
                    lines.Add(new TextLine(lineStart, length, length == end - lineStart ? width : Measure(text, lineStart, length, advance)));
                    lineStart = SkipSpaces(text, next);
                    broke = true;
                    break;
                }
                width += w;
            }
            if (broke)
                continue;
            var last = TrimEnd(text, lineStart, text.Length);
            if (last > 0 || lines.Count == 0)
                lines.Add(new TextLine(lineStart, last, Measure(text, lineStart, last, advance)));
            return;
        }
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        return end - start;
    }

    private static int SkipSpaces(string text, int i)
    {
        while (i < text.Length && text[i] == ' ')
            i++;
        return i;
    }

    private static float Measure(string text, int start, int length, Func<char, float> advance)
    {
        var width = 0f;
        for (var i = start; i < start + length; i++)
            width += advance(text[i]);
        return width;
    }
}
