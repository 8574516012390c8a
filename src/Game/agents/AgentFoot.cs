using Engine;
using Game.MainScene;

/// <summary>The trigger under an agent's feet: tells the agent when it touches and leaves anything.</summary>
public sealed class AgentFoot : Component, ITriggerHandler2D
{
    public IAgent? agent;

    public void OnTriggerEnter2D(Collider2D other) => Touch(other);
    public void OnTriggerStay2D(Collider2D other) => Touch(other);

    public void OnTriggerExit2D(Collider2D other)
    {
        agent?.ResetGround();
        if (agent is PlayerAgent player && player == MainSceneController.Instance?.player) player.isGroundedIce = false;
    }

    private void Touch(Collider2D other)
    {
        agent?.SetGround();
        if (agent is PlayerAgent player && player == MainSceneController.Instance?.player) player.isGroundedIce = other.Tag == "Ice";
    }
}
