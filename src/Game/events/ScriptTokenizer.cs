namespace Game.MainScene;

/// <summary>
/// Cuts a script line into tokens: spaces, tabs and commas separate (runs of them count as one); double quotes
/// group, so a quoted text keeps its separators, and "" is an empty token. There is no escape character.
/// </summary>
public static class ScriptTokenizer
{
    public static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        var inQuote = false;
        int start = -1, end = -1;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (!inQuote && c is ' ' or '\t' or ',')
            {
                if (start >= 0) tokens.Add(Cut(line, start, end));
                start = end = -1;
            }
            else if (c == '"')
            {
                inQuote = !inQuote;
                // An opening quote starts the token after it; a closing quote ends it before itself.
                if (inQuote) start = i + 1;
                else end = i - 1;
            }
            else
            {
                if (start < 0) start = i;
                end = i;
            }
        }
        if (start >= 0 && end >= 0) tokens.Add(Cut(line, start, end));
        return tokens;
    }

    /// <summary>The text from start to end inclusive; empty when the end lies before the start (as after "").</summary>
    private static string Cut(string line, int start, int end) => end < start ? "" : line[start..(end + 1)];
}
