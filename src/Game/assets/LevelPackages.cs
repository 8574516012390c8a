namespace Game;

/// <summary>
/// Where the play scene finds a level when the game runs from asset packages: the scene paths held by the package
/// of that name (bundle "level3", asset "Level3"), or null when there is no such package. The package manager sets
/// the lookup; until then no package is ever found.
/// </summary>
public static class LevelPackages
{
    public static Func<string, string, IReadOnlyList<string>?> ScenePaths { get; set; } = (_, _) => null;
}
