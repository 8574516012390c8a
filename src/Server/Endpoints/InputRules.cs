using System.Globalization;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace RankingServer.Endpoints;

/// <summary>What the server accepts from a request; each check returns the reason for a 400 reply, or null.</summary>
public static class InputRules
{
    public const int MaxIdLength = 64;
    public const int MaxNameLength = 32;
    public const int MaxClientOsLength = 256;
    public const int MaxMessageLength = 256;

    /// <summary>Player ids are the game-services ids: ASCII letters, digits and "._:-".</summary>
    public static string? CheckId(string id)
    {
        if (id.Length is 0 or > MaxIdLength) return $"The user id must have 1 to {MaxIdLength} characters.";
        foreach (var ch in id)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or ':' or '-'))
                return "The user id may contain only ASCII letters, digits and . _ : -";
        return null;
    }

    /// <summary>Free text with a length limit in characters (not UTF-16 units) and without control characters.</summary>
    public static string? CheckText(string field, string value, int maxLength)
    {
        var length = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return $"{field} must not contain control characters.";
            length++;
        }
        return length > maxLength ? $"{field} may have at most {maxLength} characters." : null;
    }

    /// <summary>The single value of a parameter; an error when it is missing (if required) or given twice.</summary>
    public static string? Single(string field, StringValues values, bool required, out string? value)
    {
        value = values.Count == 1 ? values[0] : null;
        if (values.Count > 1) return $"{field} must be given once.";
        return value is null && required ? $"{field} is missing." : null;
    }

    /// <summary>A decimal integer (digits only) within [min, max].</summary>
    public static string? Integer(string field, StringValues values, int min, int max, out int value)
    {
        value = 0;
        if (Single(field, values, required: true, out var text) is { } error) return error;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min || value > max)
            return $"{field} must be an integer from {min} to {max}.";
        return null;
    }
}
