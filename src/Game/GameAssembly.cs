using Engine;

namespace Game;

/// <summary>Makes the game's component types known to scene files, before any scene loads.</summary>
public static class GameAssembly
{
    public static void Register() => ComponentTypes.AddAssembly(typeof(GameAssembly).Assembly);
}
