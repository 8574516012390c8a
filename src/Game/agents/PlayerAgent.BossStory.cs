namespace Game.MainScene;

public sealed partial class PlayerAgent
{
    /// <summary>Story progress of bosses 1 and 2: 0 intro not shown, 1 intro shown, 2 done (a continue marks passed bosses done).</summary>
    public int boss1Event, boss2Event;
}
