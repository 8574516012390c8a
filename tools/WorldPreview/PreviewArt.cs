using Raylib_cs;

namespace WorldPreview;

/// <summary>Test pictures made with raylib's image functions: an "F" that shows mirroring and turning, a checker, a two-cell atlas.</summary>
internal static class PreviewArt
{
    public static void Write(string contentDir)
    {
        var dir = Path.Combine(contentDir, "art", "preview");
        Directory.CreateDirectory(dir);

        // 32 x 48: a pale panel with a dark "F" and a red mark in the top-right corner.
        var f = Raylib.GenImageColor(32, 48, new Color(255, 255, 255, 70));
        var ink = new Color(20, 30, 90, 255);
        Raylib.ImageDrawRectangle(ref f, 6, 6, 6, 36, ink);
        Raylib.ImageDrawRectangle(ref f, 6, 6, 20, 6, ink);
        Raylib.ImageDrawRectangle(ref f, 6, 21, 14, 6, ink);
        Raylib.ImageDrawRectangle(ref f, 26, 0, 6, 6, new Color(230, 40, 40, 255));
        Save(f, Path.Combine(dir, "f.png"));

        Save(Raylib.GenImageChecked(32, 32, 8, 8, new Color(240, 240, 240, 255), new Color(60, 140, 90, 255)), Path.Combine(dir, "checker.png"));

        // 64 x 32: a green left cell and an orange right cell with a white dot.
        var atlas = Raylib.GenImageColor(64, 32, new Color(60, 200, 90, 255));
        Raylib.ImageDrawRectangle(ref atlas, 32, 0, 32, 32, new Color(255, 150, 40, 255));
        Raylib.ImageDrawCircle(ref atlas, 48, 16, 6, new Color(255, 255, 255, 255));
        Save(atlas, Path.Combine(dir, "atlas.png"));
    }

    private static void Save(Image image, string path)
    {
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
