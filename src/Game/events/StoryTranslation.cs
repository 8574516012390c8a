namespace Game.MainScene;

/// <summary>
/// The English version of a story script ("Event/en/NAME.txt"): the same command lines as the Japanese script, only
/// the MSGBOX texts differ. The script that runs is always the Japanese one; its messages find their English here.
/// </summary>
public static class StoryTranslation
{
    public const string EnglishFolder = "Event/en/";
    private const string Message = "MSGBOX";

    /// <summary>Each Japanese message and its English, or null (with the reason) when the two scripts' commands differ.</summary>
    public static (IReadOnlyDictionary<string, string>? Messages, string? Problem) Pair(string japanese, string english)
    {
        var ja = CommandLines(japanese);
        var en = CommandLines(english);
        if (ja.Count != en.Count) return (null, $"{en.Count} command lines instead of {ja.Count}");
        var messages = new Dictionary<string, string>();
        for (var i = 0; i < ja.Count; i++)
        {
            var (jaLine, jaTokens) = ja[i];
            var (enLine, enTokens) = en[i];
            var isMessage = jaTokens.Count >= 3 && jaTokens[0].Equals(Message, StringComparison.OrdinalIgnoreCase);
            var sameCommand = jaTokens.Count == enTokens.Count && Enumerable.Range(0, jaTokens.Count)
                .All(t => (isMessage && t == 2) || string.Equals(jaTokens[t], enTokens[t], StringComparison.Ordinal));
            if (!sameCommand) return (null, $"line {enLine} does not match line {jaLine} of the Japanese script");
            if (isMessage) messages[jaTokens[2]] = enTokens[2];
        }
        return (messages, null);
    }

    /// <summary>The lines that run, with their line numbers (from 1) and tokens: no empty or comment lines.</summary>
    public static List<(int Line, List<string> Tokens)> CommandLines(string script) =>
        script.Replace("\r", "").Split('\n')
            .Select((line, i) => (Line: i + 1, Text: line.Trim()))
            .Where(l => l.Text.Length > 0 && !l.Text.StartsWith('#'))
            .Select(l => (l.Line, ScriptTokenizer.Tokenize(l.Text)))
            .ToList();
}
