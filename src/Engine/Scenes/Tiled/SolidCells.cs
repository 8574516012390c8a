namespace Engine;

/// <summary>
/// Covers the solid cells of a grid with few rectangles: runs along each row, then runs of equal width stacked on
/// the rows below. Fewer shapes, and no seams inside a floor or wall for a body to catch on.
/// </summary>
public static class SolidCells
{
    /// <summary>Rectangles (column, row, width, height) in cells, rows counted from the top.</summary>
    public static List<(int X, int Y, int W, int H)> Merge(bool[,] solid)
    {
        var rows = solid.GetLength(0);
        var cols = solid.GetLength(1);
        var used = new bool[rows, cols];
        var result = new List<(int, int, int, int)>();
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < cols; x++)
            {
                if (!solid[y, x] || used[y, x]) continue;
                var w = 1;
                while (x + w < cols && solid[y, x + w] && !used[y, x + w]) w++;
                var h = 1;
                while (y + h < rows && RowFree(solid, used, y + h, x, w)) h++;
                for (var dy = 0; dy < h; dy++)
                    for (var dx = 0; dx < w; dx++) used[y + dy, x + dx] = true;
                result.Add((x, y, w, h));
            }
        return result;
    }

    private static bool RowFree(bool[,] solid, bool[,] used, int y, int x, int w)
    {
        for (var dx = 0; dx < w; dx++)
            if (!solid[y, x + dx] || used[y, x + dx]) return false;
        return true;
    }
}
