namespace Game.MainScene;

/// <summary>A boss that a story script can make strike (the third boss's sword swing).</summary>
public interface IScriptedAttack
{
    void EventAttack1();
}
