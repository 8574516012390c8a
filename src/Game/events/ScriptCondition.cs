using System.Globalization;

namespace Game.MainScene;

/// <summary>
/// The condition of an IF line: comparisons (==, !=, &lt;, &gt;) joined by &amp;&amp; and || strictly left to right,
/// with no precedence. Operators and operands are separate tokens; "$name" operands read script variables.
/// </summary>
public static class ScriptCondition
{
    private const string Unset = "##NULL##";

    /// <summary>Reads tokens from <paramref name="index"/> up to the first THEN or GOTO (or the end), which it returns.</summary>
    public static (bool Result, int Stop) Evaluate(IReadOnlyList<string> tokens, int index, IReadOnlyDictionary<string, string> variables)
    {
        string? comparison = null, logical = null;
        string first = Unset, second = Unset;
        var result = false;
        for (; index < tokens.Count; index++)
        {
            var token = tokens[index];
            var upper = token.ToUpperInvariant();
            if (upper is "THEN" or "GOTO") break;
            if (token is "==" or ">" or "<" or "!=") { comparison = token; continue; }
            if (token is "||" or "&&") { comparison = null; logical = token; continue; }

            var operand = token.StartsWith('$') ? Variable(token, variables) : token;
            if (first == Unset) { first = operand; continue; }
            second = operand;
            var value = Compare(comparison, first, second);
            result = logical switch { "&&" => result && value, "||" => result || value, _ => value };
            logical = null;
            first = second = Unset;
        }
        return (result, index);
    }

    /// <summary>The variable named by the token without its "$", "{" and "}".</summary>
    public static string VariableName(string token) => token.Replace("$", "").Replace("{", "").Replace("}", "");

    private static string Variable(string token, IReadOnlyDictionary<string, string> variables) =>
        variables.TryGetValue(VariableName(token), out var value) ? value : throw new ScriptLineException($"unknown variable '{token}'");

    private static bool Compare(string? comparison, string a, string b) => comparison switch
    {
        "==" => string.Equals(a, b, StringComparison.Ordinal),
        "!=" => !string.Equals(a, b, StringComparison.Ordinal),
        ">" => Integer(a) > Integer(b),
        "<" => Integer(a) < Integer(b),
        _ => false,
    };

    /// <summary>A 32-bit decimal integer argument, or a failing line.</summary>
    internal static int Integer(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : throw new ScriptLineException($"'{text}' is not an integer");
}
