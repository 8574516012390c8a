using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Actors for the contact tests: prefab copies placed in the play scene and recording stand-ins.</summary>
public static class TestActors
{
    public const int SensorLayer = 4;

    public static Transform AgentRoot(PlayScene play) => play.Runtime.Find("/MainScene/Agent")!.Transform;

    /// <summary>A copy of a game prefab "Agent/{name}", already in the actor list.</summary>
    public static T Spawn<T>(PlayScene play, string prefab, Vector3 at, Action<T>? setUp = null) where T : IAgent
    {
        var agent = play.Controller.AddMonsterFromResources(prefab, at)!.GetComponent<T>()!;
        setUp?.Invoke(agent);
        play.Frames(1);
        return agent;
    }

    /// <summary>A solid box on the stage layer (tagged as asked), for floors and walls of a test arena.</summary>
    public static GameObject Block(PlayScene play, Vector3 at, Vector2 size, string tag = "Untagged")
    {
        var go = GameObject.Create("Block", AgentRoot(play));
        go.SetActive(false);
        go.Tag = tag;
        go.Layer = 3;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider2D>().Size = size;
        go.SetActive(true);
        return go;
    }

    /// <summary>Far below the stage: a floor whose top is at <see cref="ArenaFloor"/>, with the heroine standing on it at <paramref name="heroineX"/>.</summary>
    public static void Arena(PlayScene play, float heroineX = -15f)
    {
        Block(play, new Vector3(0, ArenaFloor - 0.5f, 0), new Vector2(60, 1));
        play.Player.Transform.Position = new Vector3(heroineX, ArenaFloor + 0.8f, 0);
        play.PlayerBody.Velocity = Vector2.Zero;
        play.Frames(5);
    }

    public const float ArenaFloor = -500f;

    /// <summary>A trigger box tagged <paramref name="tag"/> on the sensor layer, built after <paramref name="build"/> adds its parts.</summary>
    public static GameObject Area(PlayScene play, string tag, Vector3 at, Vector2 size, Action<GameObject>? build = null)
    {
        var go = GameObject.Create(tag, AgentRoot(play));
        go.SetActive(false);
        go.Tag = tag;
        go.Layer = SensorLayer;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        build?.Invoke(go);
        go.SetActive(true);
        return go;
    }

    /// <summary>An attack area of a recording attacker.</summary>
    public static (MonsterAttack Area, RecordingAttacker Attacker) Attacker(PlayScene play, int damage, Vector3? at = null, Vector2? size = null)
    {
        RecordingAttacker? attacker = null;
        var go = Area(play, "AttackArea", at ?? new Vector3(0, -50, 0), size ?? Vector2.One, g =>
        {
            attacker = g.AddComponent<RecordingAttacker>();
            attacker.Damage = damage;
            g.AddComponent<MonsterAttack>();
        });
        return (go.GetComponent<MonsterAttack>()!, attacker!);
    }
}

/// <summary>An agent that answers attack and damage questions as told and counts them.</summary>
public sealed class RecordingAttacker : IAgent, IRecoverableBoss
{
    public int Damage;
    public Vector2 Throw = new(3f, 4f);
    public Vector2 Bounce = new(-2f, 6f);
    public int AttackAsked, ThrowAsked, HitsTaken, Triggers, Recovered;

    public override int CalcAttack(int index) { AttackAsked++; return Damage; }
    public override Vector2 CalcAttackVel(int index) { ThrowAsked++; return Throw; }
    public override void CalcDamage(Vector2 vel) => HitsTaken++;
    public override Vector2 VelDamage(Vector2 vel) => Bounce;
    public override void Trigger2D(Collider2D collision) => Triggers++;
    public void Recover() => Recovered++;

    public override void Initialize() { }
    public override void Proc() { }
    public override void Draw() { }
    public override void Sleep() { }
    public override void WakeUp() { }
    public override void KeepPosition() { }
}
