namespace Game;

/// <summary>Names of the scenes the game loads.</summary>
public static class GameScenes
{
    /// <summary>The first scene: fetches the asset packages (when used), then opens the system scene.</summary>
    public const string Boot = "BootScene";
    public const string System = "SystemScene";
    public const string Main = "MainScene";
}
