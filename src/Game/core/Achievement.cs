namespace Game;

/// <summary>The twelve achievements of the game services, by their number in the ids table.</summary>
public enum Achievement
{
    OVER_200M = 0,
    OVER_500M = 1,
    OVER_750M = 2,
    OVER_ALL = 3,
    BOSS1 = 4,
    BOSS2 = 5,
    BOSS3 = 6,
    BOSS4 = 7,
    NO_CONTINUE = 8,
    ORIGINAL = 9,
    CORVANE = 10,
    SMASH = 11,
}
