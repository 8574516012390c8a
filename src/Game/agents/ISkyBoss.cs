namespace Game.MainScene;

/// <summary>What the heroine's last-boss sequence asks of the sky boss.</summary>
public interface ISkyBoss
{
    /// <summary>The arrival story has ended: the boss makes its entrance and the fight starts.</summary>
    void BeginBattle();
    /// <summary>The sky clears again (after her fall out of the arena, and when the prayer has struck).</summary>
    void RecoverSky();
    /// <summary>The last stage of the ending: the boss dies.</summary>
    void Die();
    /// <summary>The prayer is complete: the boss begins to fall apart.</summary>
    void Die2();
}
