/*
 * Loads a texture on its first request and answers later ones from a dictionary keyed by the exact
 * path string, where a stored null marks a failed load, so neither the load nor the warning
 * repeats.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Textures from content files, loaded once with mipmaps; a missing one is warned about once and drawn plain.</summary>
internal sealed class RaylibTextureCache(ContentStore content, Log log, TextureWrap wrap) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new();

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? tex = null;
        if (content.Exists(path))
        {
            var t = Raylib.LoadTexture(content.FullPath(path));
            if (t.Id != 0)
            {
                // Mipmaps come first because raylib's trilinear filter needs them; the ref lets
                // the call record the new mipmap count in t.
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(t, wrap);
                tex = t;
            }
        }
        if (tex is null) log.Warning($"Texture '{path}' is missing or unreadable; drawing it plain.");
        _textures[path] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
