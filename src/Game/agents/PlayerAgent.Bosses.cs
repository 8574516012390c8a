namespace Game.MainScene;

/// <summary>Boss fight state the heroine's damage and prayer rules read (the boss sequences drive it).</summary>
public sealed partial class PlayerAgent
{
    /// <summary>Per boss: 0 not started, 1 the fight runs, 2 beaten (boss 4: being defeated).</summary>
    public int boss1State, boss2State, boss3State, boss4State;
    /// <summary>The last boss's prayer stage: 1 while it runs.</summary>
    public int boss5State;
    public int boss4Event;
    public float boss5DeadTime;
    public int boss5DeadCtr;
    public IAgent? boss1, boss2, boss3, boss4;

    private bool AnyBossFight => boss1State == 1 || boss2State == 1 || boss3State == 1 || boss4State == 1;

    /// <summary>A boss of the first three whose fight runs but whose hit points are gone: its defeat is playing.</summary>
    private bool BossBeingBeaten =>
        (boss1State == 1 && boss1 is { HP: 0 }) || (boss2State == 1 && boss2 is { HP: 0 }) || (boss3State == 1 && boss3 is { HP: 0 });
}

/// <summary>A boss that starts its fight again when the heroine continues after a game over.</summary>
public interface IRecoverableBoss
{
    void Recover();
}
