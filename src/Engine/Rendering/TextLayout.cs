using System.Numerics;

namespace Engine;

/// <summary>Breaks text into lines that fit a width (at any character, since Japanese has no spaces) and places them by alignment.</summary>
public static class TextLayout
{
    public readonly record struct Line(string Text, Vector2 TopLeft, float Width);

    /// <param name="measure">Width of a string at the font size.</param>
    /// <param name="box">Rectangle size in the same units; lines are placed relative to its top-left corner (y down).</param>
    public static List<Line> Layout(string text, float fontSize, float lineSpacing, Vector2 box, TextAnchor anchor, bool wrap, Func<string, float> measure)
    {
        var raw = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || paragraph.Length == 0) { raw.Add(paragraph); continue; }
            var start = 0;
            while (start < paragraph.Length)
            {
                var end = start + 1;
                while (end < paragraph.Length && measure(paragraph[start..(end + 1)]) <= box.X) end++;
                // Prefer a break after a space when the line holds one.
                if (end < paragraph.Length)
                {
                    var space = paragraph.LastIndexOf(' ', end - 1, end - start);
                    if (space > start) end = space + 1;
                }
                raw.Add(paragraph[start..end].TrimEnd(' '));
                start = end;
                while (start < paragraph.Length && paragraph[start] == ' ' && end < paragraph.Length) start++;
            }
        }

        var lineHeight = fontSize * lineSpacing;
        var blockHeight = fontSize + lineHeight * (raw.Count - 1);
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var top = row switch { 0 => 0f, 1 => (box.Y - blockHeight) / 2f, _ => box.Y - blockHeight };
        var lines = new List<Line>(raw.Count);
        for (var i = 0; i < raw.Count; i++)
        {
            var w = measure(raw[i]);
            var left = column switch { 0 => 0f, 1 => (box.X - w) / 2f, _ => box.X - w };
            lines.Add(new Line(raw[i], new Vector2(left, top + i * lineHeight), w));
        }
        return lines;
    }
}
