using System.Text.Json.Serialization;
using ContentBuild.Build;
using SkiaSharp;

namespace ContentBuild.Art;

/// <summary>One animation state: its frames in order, the playback rate and whether it loops.</summary>
public sealed record AnimState(string Name, IReadOnlyList<SKBitmap> Frames, double Fps, bool Loop);

/// <summary>
/// Packs the frames of a sprite's animation states into one texture and writes it with a JSON description:
/// frame rectangles in pixels, the pivot (the point placed at the object's position, as a fraction of the frame from
/// its bottom-left), pixels per unit, the draw scale (left out when 1), the facing of the unmirrored picture, and per
/// state the frame indices, frames per second and looping.
/// </summary>
public static class Atlas
{
    private const int Padding = 2;
    /// <summary>The largest texture side the game's renderer is sure to take.</summary>
    public const int MaxSide = 4096;

    public sealed record FrameJson(string Name, int X, int Y, int W, int H);
    public sealed record StateJson(int[] Frames, double Fps, bool Loop);
    public sealed record AtlasJson(string Image, int Width, int Height, int PixelsPerUnit, string Facing,
        double PivotX, double PivotY, FrameJson[] Frames, SortedDictionary<string, StateJson> States,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] double? DrawScale = null);

    /// <param name="pivot">Pivot as a fraction of the frame size (0.5, 0.5 is the centre).</param>
    /// <param name="drawScale">How much larger than its pixels at <paramref name="pixelsPerUnit"/> the game draws a frame.</param>
    public static void Write(BuildContext ctx, string kind, string name, IReadOnlyList<AnimState> states, int pixelsPerUnit,
        string facing, (double X, double Y) pivot, double drawScale = 1)
    {
        var all = states.SelectMany(s => s.Frames.Select((f, i) => (State: s.Name, Index: i, Bitmap: f))).ToList();
        var width = 256;
        // Every frame must fit a shelf beside its padding.
        while (width < MaxSide && all.Any(a => a.Bitmap.Width + 2 * Padding > width)) width *= 2;
        while (width < MaxSide && ShelfHeight(all.Select(a => a.Bitmap), width) > width * 2) width *= 2;
        var places = Pack(all.Select(a => a.Bitmap).ToList(), width, out var height);
        if (height > MaxSide) throw new InvalidOperationException($"Atlas '{name}' needs {width} x {height} pixels, more than {MaxSide} a side.");
        using var sheet = Png.New(width, height);
        using (var c = new SKCanvas(sheet))
            for (var i = 0; i < all.Count; i++) c.DrawBitmap(all[i].Bitmap, places[i].X, places[i].Y);

        var frames = all.Select((a, i) => new FrameJson($"{a.State}/{a.Index}", places[i].X, places[i].Y, a.Bitmap.Width, a.Bitmap.Height)).ToArray();
        var stateJson = new SortedDictionary<string, StateJson>(StringComparer.Ordinal);
        var at = 0;
        foreach (var s in states)
        {
            stateJson[s.Name] = new StateJson(Enumerable.Range(at, s.Frames.Count).ToArray(), s.Fps, s.Loop);
            at += s.Frames.Count;
        }
        var path = $"art/atlas/{name}";
        ctx.Write(path + ".png", Png.Encode(sheet));
        ctx.WriteJson(path + ".json", new AtlasJson(name + ".png", width, height, pixelsPerUnit, facing, pivot.X, pivot.Y, frames, stateJson,
            drawScale == 1 ? null : drawScale));
        ctx.Manifest.Add(kind, name, path + ".json");
        ctx.WriteSheet($"atlas-{name}.png", Png.Encode(ContactSheet.OfStates(name, states)));
    }

    private static int ShelfHeight(IEnumerable<SKBitmap> frames, int width)
    {
        Pack(frames.ToList(), width, out var h);
        return h;
    }

    /// <summary>Shelf packing in the given order (frames of a state stay together and in order).</summary>
    private static List<SKPointI> Pack(List<SKBitmap> frames, int width, out int height)
    {
        var places = new List<SKPointI>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var f in frames)
        {
            if (x + f.Width + Padding > width) { x = Padding; y += shelf + Padding; shelf = 0; }
            places.Add(new SKPointI(x, y));
            x += f.Width + Padding;
            shelf = Math.Max(shelf, f.Height);
        }
        height = y + shelf + Padding;
        height = (height + 3) / 4 * 4;
        return places;
    }
}
