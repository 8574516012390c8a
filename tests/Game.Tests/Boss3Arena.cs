using System.Numerics;
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>Stage 3 with its boss fight running in the real arena: the boss woken, the heroine held still where no blade or ice reaches.</summary>
public sealed class Boss3Arena : IDisposable
{
    /// <summary>Above the arena floor, clear of the sword, the icicle lanes and the falling block.</summary>
    public static readonly Vector3 SafeSpot = new(-2.2f, 575f, 0f);
    public const float LeftWallInside = -9f, RightWallInside = 13f;

    public Boss3Arena(int hp = 5)
    {
        Run = new StageRun(3, monsters: true);
        Player.boss3State = 1;
        Player.boss3Event = 1;
        Boss = Run.Runtime.Find("/MainScene/Agent/Monster_3/Boss3", includeInactive: true)!.GetComponent<Boss3Monster>()!;
        Boss.HP = hp;
        Boss.GameObject.SetActive(true);
        HoldHeroine(SafeSpot);
        Frames(1);
    }

    public StageRun Run { get; }
    public Boss3Monster Boss { get; }
    public PlayerAgent Player => Run.Player;
    public Animator Animator => Boss.GetComponentInChildren<Animator>()!;
    public string? State => Animator.CurrentStateName;
    public Rigidbody2D BossBody => Boss.GetComponent<Rigidbody2D>()!;

    public void Frames(int count) => Run.Frames(count);

    /// <summary>Keeps her floating at <paramref name="at"/> (no gravity, no speed).</summary>
    public void HoldHeroine(Vector3 at)
    {
        var body = Player.GetComponent<Rigidbody2D>()!;
        body.GravityScale = 0f;
        body.Velocity = Vector2.Zero;
        body.Position = new Vector2(at.X, at.Y);
    }

    /// <summary>Steps one frame at a time until the condition holds and returns how many it took; fails past the limit.</summary>
    public int StepsUntil(Func<bool> condition, int limit = 1000, string? what = null)
    {
        for (var n = 0; n < limit; n++)
        {
            if (condition()) return n;
            Frames(1);
        }
        throw new Xunit.Sdk.XunitException($"not within {limit} steps: {what ?? "the condition"}");
    }

    public List<Boss3IceAttack> Icicles => Run.Controller.Monsters.OfType<Boss3IceAttack>().Where(i => !i.GameObject.IsDestroyed).ToList();

    public GameObject DangerLine(int index) => Boss.dangerLines[index];

    public void Dispose() => Run.Dispose();
}
