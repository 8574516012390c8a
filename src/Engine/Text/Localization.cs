using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// The language texts are shown in. Texts are written in Japanese (scenes, scripts, code) and stay so in the
/// objects; the renderer asks <see cref="Shown"/> for the words on screen, so a switch changes every text at once.
/// The English table (content "lang/en.json") maps each Japanese text to its English; a key with {0}, {1} … is a
/// pattern for texts composed around numbers or names, the holes carried over into the English.
/// </summary>
public sealed partial class Localization
{
    public const string Japanese = "ja";
    public const string English = "en";
    public const string TablePath = "lang/en.json";
    public static readonly IReadOnlyList<string> Languages = [Japanese, English];
    private const int CacheLimit = 4096;

    private readonly Dictionary<string, string> _exact;
    private readonly List<(Regex Pattern, int[] Holes, string English)> _patterns = new();
    private readonly Dictionary<string, string?> _cache = new();
    private readonly string? _filePath;
    private readonly Log _log;

    public Localization(IReadOnlyDictionary<string, string> table, string language, Log log, string? filePath = null)
    {
        _exact = new Dictionary<string, string>(table);
        foreach (var (key, english) in table)
            if (key.Contains("{0}", StringComparison.Ordinal))
                _patterns.Add((PatternOf(key), HoleNumber().Matches(key).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray(), english));
        Language = language;
        _log = log;
        _filePath = filePath;
    }

    public string Language { get; private set; }
    public bool IsEnglish => Language == English;

    /// <summary>Raised after the language changed.</summary>
    public event Action? Changed;

    /// <summary>
    /// The table from the content and the language saved in <paramref name="filePath"/>, else
    /// <paramref name="defaultLanguage"/> (the system's).
    /// </summary>
    public static Localization Load(ContentStore content, string filePath, string defaultLanguage, Log log)
    {
        var table = new Dictionary<string, string>();
        try
        {
            if (content.Exists(TablePath))
                table = JsonSerializer.Deserialize<Dictionary<string, string>>(content.ReadText(TablePath)) ?? table;
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            log.Error($"The text table '{TablePath}' cannot be read ({ex.Message}); texts stay in Japanese.");
        }
        return new Localization(table, LanguageFile.Load(filePath, log) ?? defaultLanguage, log, filePath);
    }

    /// <summary>
    /// The system's language as the game offers it, from the UI culture's name or, when that is the invariant culture
    /// (no ICU), from LC_ALL, LC_MESSAGES or LANG: Japanese for Japanese or an unnamed locale (C, POSIX), English for
    /// any other.
    /// </summary>
    public static string SystemLanguage(string cultureName, Func<string, string?> environment)
    {
        var name = cultureName.Length > 0 ? cultureName
            : new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? "";
        var language = name.Split('_', '-', '.', '@')[0].ToLowerInvariant();
        return language is "ja" or "" or "c" or "posix" ? Japanese : English;
    }

    /// <summary>Switches the language; <paramref name="keep"/> saves the choice for the next start.</summary>
    public void Set(string language, bool keep = true)
    {
        if (!Languages.Contains(language)) throw new ArgumentException($"Unknown language '{language}' (ja or en).", nameof(language));
        if (keep && _filePath != null) LanguageFile.Save(_filePath, language, _log);
        if (language == Language) return;
        Language = language;
        Changed?.Invoke();
    }

    /// <summary>The words to show for a text written in Japanese: itself in Japanese, else its English, else itself.</summary>
    public string Shown(string text) => IsEnglish ? ToEnglish(text) ?? text : text;

    /// <summary>The English of a Japanese text, null when the table has none (texts without Japanese need none).</summary>
    public string? ToEnglish(string text)
    {
        if (!NeedsTranslation(text)) return text;
        if (_exact.TryGetValue(text, out var english)) return english;
        if (_cache.TryGetValue(text, out var cached)) return cached;
        // Patterns are tried once per text, hits and misses alike: the renderer asks every frame.
        if (_cache.Count >= CacheLimit) _cache.Clear();
        return _cache[text] = FromPatterns(text);
    }

    private string? FromPatterns(string text)
    {
        foreach (var (pattern, holes, template) in _patterns)
        {
            if (pattern.Match(text) is not { Success: true } match) continue;
            // The holes are filled by number, wherever the English puts them.
            var filled = template;
            for (var i = 0; i < holes.Length; i++) filled = filled.Replace("{" + holes[i] + "}", match.Groups[i + 1].Value, StringComparison.Ordinal);
            return filled;
        }
        return null;
    }

    /// <summary>Whether a text holds Japanese letters (kana, kanji, full-width forms), so that it needs an English form.</summary>
    public static bool NeedsTranslation(string text)
    {
        foreach (var c in text)
            if (c is >= '\u3040' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uFF01' and <= '\uFF9F') return true;
        return false;
    }

    private static Regex PatternOf(string key) =>
        new("^" + Regex.Replace(Regex.Escape(key), @"\\\{\d+}", "(.+?)") + "$", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex HoleNumber();
}
