namespace Game;

/// <summary>Names of the scenes the game loads.</summary>
public static class GameScenes
{
    public const string System = "SystemScene";
    public const string Main = "MainScene";
}
