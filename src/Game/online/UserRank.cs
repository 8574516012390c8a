namespace Game;

/// <summary>A place in a mode's ranking, 1 for the best.</summary>
public sealed class UserRank
{
    public int rank;
}
