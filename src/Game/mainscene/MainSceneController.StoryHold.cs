using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// While a story event runs the actors get no steps, so their bodies must not move on by themselves either: a
/// charge or a fall under way would carry on through the story, and could hurt the heroine in it. Each body is held
/// where the story found it and gets its speed back when the story ends.
/// </summary>
public sealed partial class MainSceneController
{
    private readonly Dictionary<IAgent, (Vector2 Position, Vector2 Velocity)> _heldForStory = new();

    /// <summary>Every step of a story event, before the world steps.</summary>
    private void HoldActorsForStory()
    {
        foreach (var actor in monsters)
        {
            if (actor.GameObject.IsDestroyed || actor.GetComponent<Rigidbody2D>() is not { } body) continue;
            if (!_heldForStory.TryGetValue(actor, out var held)) _heldForStory[actor] = held = (body.Position, body.Velocity);
            body.Position = held.Position;
            body.Velocity = Vector2.Zero;
            // Asleep, it does not even sink a step's worth under gravity; a touch wakes it, and the next step puts it back.
            body.Sleep();
        }
    }

    /// <summary>The first step after a story event: the bodies move on as they did when it began.</summary>
    private void ReleaseActorsFromStory()
    {
        if (_heldForStory.Count == 0) return;
        foreach (var (actor, held) in _heldForStory)
        {
            if (actor.GameObject.IsDestroyed || actor.GetComponent<Rigidbody2D>() is not { } body) continue;
            // Woken here, not left to the actor: some actors' own wake-up does nothing.
            body.WakeUp();
            body.Velocity = held.Velocity;
        }
        _heldForStory.Clear();
    }
}
