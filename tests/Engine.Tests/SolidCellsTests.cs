namespace Engine.Tests;

public sealed class SolidCellsTests
{
    /// <summary>Rows of '#' (solid) and '.' cells, top row first.</summary>
    private static bool[,] Grid(params string[] rows)
    {
        var grid = new bool[rows.Length, rows[0].Length];
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++) grid[y, x] = rows[y][x] == '#';
        return grid;
    }

    public static TheoryData<string[], (int, int, int, int)[]> Cases => new()
    {
        { ["...."], [] },
        { ["####", "####"], [(0, 0, 4, 2)] },
        // A wall with a ledge: the wall keeps its full height, the ledge is the rest of its row.
        { ["#...", "###.", "#..."], [(0, 0, 1, 3), (1, 1, 2, 1)] },
        // A floor between two walls.
        { ["#..#", "#..#", "####"], [(0, 0, 1, 3), (3, 0, 1, 3), (1, 2, 2, 1)] },
        // Runs of different widths do not stack.
        { ["##..", "###."], [(0, 0, 2, 2), (2, 1, 1, 1)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Solid_cells_are_covered_once_by_few_rectangles(string[] rows, (int, int, int, int)[] expected)
    {
        var grid = Grid(rows);
        var rects = SolidCells.Merge(grid);

        Assert.Equal(expected.OrderBy(r => r), rects.Select(r => (r.X, r.Y, r.W, r.H)).OrderBy(r => r));
    }
}
