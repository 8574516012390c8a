using System.Numerics;
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>The last stage started from its checkpoint with the sky arena's boss active and the heroine on the arena floor.</summary>
public sealed class Boss4Arena : IDisposable
{
    public const float FloorTop = 817f;

    public Boss4Arena()
    {
        Run = new StageRun(4, monsters: true);
        Boss = (Boss4Monster)Player.boss4!;
        Boss.GameObject.SetActive(true);
        // Stray fire must not end a test with a game over.
        Player.forceInvincible = true;
        HeroineAt(new Vector3(0f, FloorTop + 0.8f, 0f));
        Frames(5);
    }

    public StageRun Run { get; }
    public Boss4Monster Boss { get; }
    public PlayerAgent Player => Run.Player;
    public MainSceneController Controller => Run.Controller;
    public Animator Moves => Boss.GetComponentInChildren<Animator>()!;
    public string? State => Moves.CurrentStateName;

    public void Frames(int count) => Run.Frames(count);

    public void HeroineAt(Vector3 at, Vector2 velocity = default)
    {
        Player.Transform.Position = at;
        Player.GetComponent<Rigidbody2D>()!.Velocity = velocity;
    }

    /// <summary>The fight under way, the boss at rest and choosing its next attack (<paramref name="pattern"/>) after <paramref name="wait"/> seconds.</summary>
    public void Fighting(int hp, int pattern = 0, float wait = 0f)
    {
        Player.boss4State = 1;
        Boss.HP = hp;
        Boss.nowPattern = pattern;
        Boss.attackWait = wait;
        Frames(1);
    }

    public T Spawn<T>(string prefab, Vector3 at) where T : IAgent =>
        Controller.AddMonsterFromResources(prefab, at)!.GetComponent<T>()!;

    public List<T> Live<T>() where T : IAgent => Controller.Monsters.OfType<T>().Where(a => !a.GameObject.IsDestroyed).ToList();

    /// <summary>Runs until <paramref name="done"/> holds (at most <paramref name="limit"/> steps), noting in <paramref name="seen"/> every projectile of the boss that appeared; returns the steps taken.</summary>
    public int RunUntil(Func<bool> done, int limit, HashSet<IAgent>? seen = null, Action? eachStep = null)
    {
        for (var i = 0; i < limit; i++)
        {
            if (done()) return i;
            Frames(1);
            eachStep?.Invoke();
            if (seen != null) foreach (var a in Controller.Monsters) if (a is Boss4Fire1 or Boss4Fire2 or Boss4Rock) seen.Add(a);
        }
        throw new Xunit.Sdk.XunitException($"Not reached within {limit} steps (boss in {State}).");
    }

    public void Dispose() => Run.Dispose();
}
