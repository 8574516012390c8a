using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The game font as a glyph atlas. Only listed codepoints get glyphs, so the atlas starts with the characters found in
/// the content files and grows when a text shows a character it lacks (rebuilt after that frame).
/// </summary>
internal sealed class RaylibFont : IDisposable
{
    private const int AtlasPixelSize = 40;
    private readonly byte[]? _fontData;
    private readonly string _fileType;
    private readonly HashSet<int> _codepoints;
    private readonly Log _log;
    private bool _dirty;

    public RaylibFont(byte[]? fontData, string fileType, IEnumerable<int> codepoints, Log log)
    {
        _fontData = fontData;
        _fileType = fileType;
        _codepoints = new HashSet<int>(codepoints);
        _log = log;
        Build();
    }

    public Font Font { get; private set; }
    public int GlyphCount => Font.GlyphCount;

    /// <summary>Notes characters the atlas lacks; they appear from the next frame on.</summary>
    public void Require(string text)
    {
        if (_fontData is null) return;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            if (cp >= 32 && _codepoints.Add(cp)) _dirty = true;
        }
    }

    public void RebuildIfNeeded()
    {
        if (!_dirty) return;
        _dirty = false;
        Raylib.UnloadFont(Font);
        Build();
    }

    private void Build()
    {
        if (_fontData is null) { Font = Raylib.GetFontDefault(); return; }
        var list = _codepoints.Order().ToArray();
        var font = Raylib.LoadFontFromMemory(_fileType, _fontData, AtlasPixelSize, list, list.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            _log.Warning("The game font could not be loaded; using the built-in font.");
            Font = Raylib.GetFontDefault();
            return;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Font = font;
    }

    public void Dispose()
    {
        if (_fontData != null) Raylib.UnloadFont(Font);
    }
}
