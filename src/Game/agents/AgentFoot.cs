using Engine;
using Game.MainScene;

/// <summary>The trigger under an agent's feet: tells the agent when it touches and leaves anything solid (other actors' sensors are not ground).</summary>
public sealed class AgentFoot : Component, ITriggerHandler2D
{
    public IAgent? agent;

    /// <summary>Without an agent set in the scene, the foot belongs to the agent it is part of.</summary>
    protected override void Awake() => agent ??= GetComponentInParent<IAgent>();

    public void OnTriggerEnter2D(Collider2D other) => Touch(other);
    public void OnTriggerStay2D(Collider2D other) => Touch(other);

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.IsTrigger) return;
        agent?.ResetGround();
        if (agent is PlayerAgent player && player == MainSceneController.Instance?.player) player.isGroundedIce = false;
    }

    private void Touch(Collider2D other)
    {
        if (other.IsTrigger) return;
        agent?.SetGround();
        if (agent is PlayerAgent player && player == MainSceneController.Instance?.player) player.isGroundedIce = other.Tag == "Ice";
    }
}
