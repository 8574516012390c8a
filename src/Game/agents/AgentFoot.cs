using Engine;
using Game.MainScene;

/// <summary>
/// The trigger under an agent's feet: tells the agent when it touches anything solid (other actors' sensors are not
/// ground), and when the last solid shape it stood on has left it.
/// </summary>
public sealed class AgentFoot : Component, ITriggerHandler2D
{
    public IAgent? agent;
    private readonly HashSet<Collider2D> _ground = new();

    /// <summary>The solid shapes it touches now.</summary>
    public IReadOnlyCollection<Collider2D> Ground => _ground;

    /// <summary>Without an agent set in the scene, the foot belongs to the agent it is part of.</summary>
    protected override void Awake() => agent ??= GetComponentInParent<IAgent>();

    /// <summary>An inactive foot hears of no contacts ending; it starts afresh when it is back.</summary>
    protected override void OnDisable() => _ground.Clear();

    public void OnTriggerEnter2D(Collider2D other) => Touch(other);
    public void OnTriggerStay2D(Collider2D other) => Touch(other);

    public void OnTriggerExit2D(Collider2D other)
    {
        // Leaving one of two shapes it stands on (a seam of the floor, a slab sliding away) is not leaving the ground.
        if (!_ground.Remove(other) || _ground.Count > 0) return;
        agent?.ResetGround();
        if (agent is PlayerAgent player && player == MainSceneController.Instance?.player) player.isGroundedIce = false;
    }

    private void Touch(Collider2D other)
    {
        if (other.IsTrigger) return;
        _ground.Add(other);
        agent?.SetGround();
        if (agent is PlayerAgent player && player == MainSceneController.Instance?.player) player.isGroundedIce = other.Tag == "Ice";
    }
}
