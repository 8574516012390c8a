using System.Numerics;

namespace Game.MainScene;

/// <summary>
/// The lanes the second boss's attacks sweep. A column is given by its x offset from the boss, a row by its y offset.
/// The fewer hit points it has left, the more lanes an attack uses: one random column at 5, a column under the
/// heroine and a random one at 4, a column under her and a random row at 3, and at 2 or 1 two columns and two rows,
/// one of each through her.
/// </summary>
public static class Boss2Lanes
{
    public enum Kind { Column, Row }

    /// <summary>
    /// One step of an attack: arm <paramref name="Arm"/> marks lane <paramref name="Arm"/> in the set-up and sweeps it
    /// in the strike, the aim following it to <paramref name="StrikeAimX"/> or <paramref name="StrikeAimY"/> when
    /// given; an arm of −1 is a pause step.
    /// </summary>
    public readonly record struct Step(int Arm, Kind Lane, float? StrikeAimX = null, float? StrikeAimY = null)
    {
        public bool IsPause => Arm < 0;
    }

    /// <summary>Random columns are whole x offsets from the boss's parent from −6 to 5…</summary>
    public const int FirstColumn = -6, LastColumn = 5;
    /// <summary>…and random rows whole heights above the boss from 1 to 9.</summary>
    public const int FirstRow = 1, LastRow = 9;
    /// <summary>A random lane keeps at least this far from the lane it must miss.</summary>
    public const float Spacing = 1.5f;
    /// <summary>Where the aim goes as a column strikes upward, and as a row sweeps leftward.</summary>
    public const float ColumnStrikeAimY = 10f, RowStrikeAimX = -6f;

    private static readonly Step Pause = new(-1, Kind.Column);

    /// <summary>The attack pattern of a boss with <paramref name="hp"/> hit points: 1 at 5, up to 4 at 2 or fewer; 0 or less above 5.</summary>
    public static int ModeFor(int hp) => Math.Min(6 - hp, 4);

    /// <summary>The steps of pattern <paramref name="attackMode"/>, in the order they run; none outside 1 … 4.</summary>
    public static IReadOnlyList<Step> Steps(int attackMode) => attackMode switch
    {
        1 => [new(0, Kind.Column, StrikeAimY: ColumnStrikeAimY)],
        2 => [new(0, Kind.Column, StrikeAimY: ColumnStrikeAimY), Pause, new(1, Kind.Column, StrikeAimY: ColumnStrikeAimY)],
        3 => [new(0, Kind.Column), Pause, new(1, Kind.Row, StrikeAimX: RowStrikeAimX)],
        4 => [new(0, Kind.Column), new(1, Kind.Column), new(2, Kind.Row), new(3, Kind.Row, StrikeAimX: RowStrikeAimX)],
        _ => [],
    };

    /// <summary>
    /// The lane offsets of one attack of pattern <paramref name="attackMode"/>, indexed by arm: columns as x offsets
    /// from the boss (whose x in its parent is <paramref name="localX"/>), rows as y offsets from the boss at height
    /// <paramref name="bossY"/>; <paramref name="heroine"/> is where she is.
    /// </summary>
    public static List<float> Draw(int attackMode, float localX, float bossY, Vector2 heroine, Random random)
    {
        var underHer = heroine.X - localX;
        return attackMode switch
        {
            1 => [Column(random, avoid: localX) - localX],
            2 => [underHer, Column(random, avoid: heroine.X) - localX],
            3 => [underHer, Row(random, avoid: null)],
            4 => [underHer, Column(random, avoid: heroine.X) - localX, heroine.Y - bossY, Row(random, avoid: heroine.Y - bossY)],
            _ => [],
        };
    }

    private static float Column(Random random, float avoid) => Drawn(random, FirstColumn, LastColumn, avoid);

    private static float Row(Random random, float? avoid) => Drawn(random, FirstRow, LastRow, avoid);

    /// <summary>A whole number from <paramref name="first"/> to <paramref name="last"/>, drawn again while it lies nearer than the spacing to <paramref name="avoid"/>.</summary>
    private static float Drawn(Random random, int first, int last, float? avoid)
    {
        while (true)
        {
            var n = random.Next(first, last + 1);
            if (avoid is not { } a || MathF.Abs(n - a) >= Spacing) return n;
        }
    }
}
