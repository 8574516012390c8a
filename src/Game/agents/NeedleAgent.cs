using System.Numerics;
using Game.MainScene;

/// <summary>Spikes: an agent with no behaviour of its own whose attack areas hurt as the heroine's spike rule says.</summary>
public sealed class NeedleAgent : IAgent
{
    public override void Initialize() { }
    public override void Proc() { }
    public override void Draw() { }
    public override void Sleep() { }
    public override void WakeUp() { }
    public override void KeepPosition() { }

    public override int CalcAttack(int index) => MainSceneController.Instance?.player?.CalcAttack(index) ?? 0;
    public override Vector2 CalcAttackVel(int index) => MainSceneController.Instance?.player?.CalcAttackVel(index) ?? Vector2.Zero;
}
