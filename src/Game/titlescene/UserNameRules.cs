using System.Globalization;
using System.Text;

namespace Game.TitleScene;

/// <summary>What the ranking server accepts as a display name: at most 32 characters, no control characters.</summary>
public static class UserNameRules
{
    public const int MaxLength = 32;

    /// <summary>The player's reason why a name cannot be used, in Japanese, or null when it can.</summary>
    public static string? Check(string name)
    {
        var length = 0;
        for (var i = 0; i < name.Length; i++)
        {
            if (!Rune.TryGetRuneAt(name, i, out var rune)) return "名前に使えない文字が含まれています。";
            if (IsRefused(rune)) return "名前に改行や制御文字は使えません。";
            if (rune.Utf16SequenceLength == 2) i++;
            length++;
        }
        return length > MaxLength ? $"名前は{MaxLength}文字以内で入力してください（いまは{length}文字です）。" : null;
    }

    /// <summary>The name cut to what the server accepts: refused characters dropped, at most 32 characters kept.</summary>
    public static string Fit(string name)
    {
        var kept = new StringBuilder();
        var length = 0;
        for (var i = 0; i < name.Length && length < MaxLength; i++)
        {
            if (!Rune.TryGetRuneAt(name, i, out var rune)) continue;
            if (rune.Utf16SequenceLength == 2) i++;
            if (IsRefused(rune)) continue;
            kept.Append(rune.ToString());
            length++;
        }
        return kept.ToString();
    }

    private static bool IsRefused(Rune rune) => Rune.GetUnicodeCategory(rune)
        is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
