namespace Engine;

/// <summary>Finds the game's Japanese font and the characters the content uses.</summary>
public static class FontSource
{
    private static readonly string[] SystemCandidates =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKjp-Regular.otf",
    ];

    /// <summary>A .ttf/.otf in content/fonts/, else EMILIA_FONT, else the system's Noto Sans CJK (Japanese face).</summary>
    public static (byte[] Data, string FileType)? Load(ContentStore content)
    {
        var path = content.List("fonts").FirstOrDefault(f => f.EndsWith(".otf") || f.EndsWith(".ttf")) is { } own ? content.FullPath(own)
            : Environment.GetEnvironmentVariable("EMILIA_FONT") is { Length: > 0 } env ? env
            : SystemCandidates.FirstOrDefault(File.Exists);
        if (path is null || !File.Exists(path)) return null;
        // The Japanese face is the first of the Noto CJK collection.
        var data = FontFaceExtractor.Extract(File.ReadAllBytes(path), 0);
        return (data, data.Length > 4 && data[0] == 'O' && data[1] == 'T' ? ".otf" : ".ttf");
    }

    /// <summary>Printable ASCII, kana, Japanese punctuation and full-width forms, plus every character in the content's text files.</summary>
    public static SortedSet<int> BaseCodepoints(ContentStore content)
    {
        var set = new SortedSet<int>();
        void Range(int from, int to) { for (var c = from; c <= to; c++) set.Add(c); }
        Range(0x20, 0x7E);
        Range(0x3000, 0x30FF);
        // The tall vertical-writing repeat marks overflow the atlas cell and are never used across.
        set.Remove(0x3031);
        set.Remove(0x3032);
        Range(0xFF01, 0xFF5E);
        foreach (var c in "≪≫…―─│■□◆◇○●△▲▽▼※→←↑↓♪☆★") set.Add(c);
        foreach (var file in content.List("", "*.json").Concat(content.List("", "*.txt")))
            foreach (var rune in content.ReadText(file).EnumerateRunes())
                if (rune.Value >= 0x20) set.Add(rune.Value);
        return set;
    }
}
