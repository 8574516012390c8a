/*
 * Checks that a charging monster freezes while a story event runs and while the aiming preview
 * steps the world, and that after a story it carries on. Both tests first bring a skeleton to its
 * wind-up beside the heroine, then start the event or the drag and compare its position frame by
 * frame with the one noted at the start.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The monsters stand still while a story event runs and while the trajectory preview flies through the world.</summary>
public sealed class ActorHoldTests : IDisposable
{
    private readonly StoryScene _story = new();

    public ActorHoldTests()
    {
        // At x -15 she is 5 units left of where the charger is spawned.
        TestActors.Arena(_story.Play, heroineX: -15f);
    }

    public void Dispose() => _story.Dispose();

    private PlayScene Play => _story.Play;

    /// <summary>A charging skeleton 5 to her right, winding up to run at her.</summary>
    private Skelton3Monster WindingUpCharger()
    {
        var charger = TestActors.Spawn<Skelton3Monster>(Play, "Skeleton3", new Vector3(-10f, TestActors.ArenaFloor + 1f, 0f));
        var moves = charger.GetComponent<Animator>()!;
        // Waiting for the wind-up matters: a monster that was idle anyway would stand still
        // without being held.
        _story.FramesUntil(() => moves.CurrentStateName == "PreAttack", 200);
        return charger;
    }

    private static Vector2 At(IAgent agent) => new(agent.GetPosition().X, agent.GetPosition().Y);

    [Fact]
    public void A_monster_stands_still_through_a_story_event_and_cannot_hurt_her_then_goes_on()
    {
        var charger = WindingUpCharger();
        var hp = Play.Player.HP;
        _story.Events.LoadEvent("Stage2", null);
        _story.Frames(1);
        // Taken one frame after loading, once the event is in effect.
        var held = At(charger);

        var moved = 0f;
        while (_story.Events.eventMode)
        {
            // Taps only when the box waits for one and no earlier pointer input is outstanding, so
            // that taps don't pile up and skip ahead.
            if (_story.Box.state == MSGBOX_STATE.WAIT && Play.Engine.Pointer.Pending == 0) _story.Tap();
            _story.Frames(1);
            // The step that ends the story lets it go at once.
            if (_story.Events.eventMode) moved = MathF.Max(moved, Vector2.Distance(held, At(charger)));
        }

        Assert.True(moved < 1e-4f, $"it moved {moved} during the story");
        Assert.Equal(hp, Play.Player.HP);
        // Afterwards it charges at her as before.
        _story.FramesUntil(() => Vector2.Distance(held, At(charger)) > 1f, 300);
    }

    [Fact]
    public void A_monster_holds_its_place_while_she_aims_and_the_preview_steps_the_world()
    {
        var charger = WindingUpCharger();
        // The run must be under way, at over 5 units per second, so that standing still can only
        // come from the hold.
        _story.FramesUntil(() => MathF.Abs(charger.GetComponent<Rigidbody2D>()!.Velocity.X) > 5f, 100);
        var start = new Vector2(60, -20);
        // Presses, then drags by (20, -40) and holds for 30 frames; the 2 frames below and the 28
        // of the loop stay within that time.
        Play.Engine.Pointer.Hold(Play.Window(start)).Hold(Play.Window(start + new Vector2(20, -40)), frames: 30);
        _story.Frames(2);
        var held = At(charger);

        for (var i = 0; i < 28; i++)
        {
            _story.Frames(1);
            // Compared exactly, since any step of physics would change the position.
            Assert.Equal(held, At(charger));
        }
        // Proves that the preview really ran to its end; otherwise the loop might have tested
        // nothing.
        Assert.True(Play.Controller.isCalcMode);
        Assert.True(Play.Controller.PreviewComplete);
    }
}
