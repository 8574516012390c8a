using System.Numerics;

namespace Engine;

/// <summary>
/// Breaks text into lines that fit a width (at any character, since Japanese has no spaces, but never before a
/// closing mark) and places them by alignment.
/// </summary>
public static class TextLayout
{
    public readonly record struct Line(string Text, Vector2 TopLeft, float Width);

    /// <summary>Index after the character at <paramref name="i"/>, keeping surrogate pairs whole.</summary>
    private static int NextCharacter(string s, int i) =>
        i + (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1);

    /// <summary>Index of the character before <paramref name="i"/>, keeping surrogate pairs whole.</summary>
    private static int PreviousCharacter(string s, int i) =>
        i - (i >= 2 && char.IsLowSurrogate(s[i - 1]) && char.IsHighSurrogate(s[i - 2]) ? 2 : 1);

    /// <summary>Marks that Japanese typesetting keeps off the start of a line (closing brackets and punctuation).</summary>
    private static readonly HashSet<char> NoLineStart =
    [
        '、', '。', '，', '．', ',', '.', '！', '？', '!', '?', '）', ')', '」', '』', '】', '〉', '》', '〕', '］', '｝', 'ー', '…', '・', '：', '；',
        'ゃ', 'ゅ', 'ょ', 'っ', 'ぁ', 'ぃ', 'ぅ', 'ぇ', 'ぉ', 'ャ', 'ュ', 'ョ', 'ッ', 'ァ', 'ィ', 'ゥ', 'ェ', 'ォ',
    ];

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
                var end = NextCharacter(paragraph, start);
                while (end < paragraph.Length)
                {
                    var next = NextCharacter(paragraph, end);
                    if (measure(paragraph[start..next]) > box.X) break;
                    end = next;
                }
                // Closing marks never start a line: the character before them goes down with them.
                while (end < paragraph.Length && NoLineStart.Contains(paragraph[end]) && PreviousCharacter(paragraph, end) > start)
                    end = PreviousCharacter(paragraph, end);
                // Prefer a break at a space: the one the line ends on, else the last one inside it.
                if (end < paragraph.Length && paragraph[end] != ' ')
                {
                    var space = paragraph.LastIndexOf(' ', end - 1, end - start);
                    if (space > start) end = space + 1;
                }
                raw.Add(paragraph[start..end].TrimEnd(' '));
                start = end;
                while (start < paragraph.Length && paragraph[start] == ' ') start++;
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
