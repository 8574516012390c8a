namespace Game;

/// <summary>A place in a mode's ranking, 1 for the best.</summary>
public sealed class UserRank
{
    public int rank;
    /// <summary>For the player's own best rank: whether a replay verified the record holding it.</summary>
    public bool verified;
}
