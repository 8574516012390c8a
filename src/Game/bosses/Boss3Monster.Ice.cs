using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>The icicle volleys hung over the arena and dropped lane by lane, and the block of ice each great swing shakes loose.</summary>
public sealed partial class Boss3Monster
{
    public const string IcicleTemplate = "Boss3IceAttack";
    public const string IceTemplate = "Boss3Ice";
    public const float IcicleHeight = 610f;
    public const float IcicleDepth = -2f;
    public const float LaneMarkHeight = 580f;
    public static readonly Vector3 IceDropPoint = new(0f, 588f, 0f);
    public static readonly Vector2 IcicleFall = new(0f, -30f);
    /// <summary>Steps from a slide or swing to the end of its ice countdown.</summary>
    public const int IceCountdown = 120;
    /// <summary>At this count the lane marks go and the first icicle falls…</summary>
    public const int IcicleFallStart = 100;
    /// <summary>…the next one this many steps later…</summary>
    public const int IcicleFallInterval = 5;
    /// <summary>…and at this count a swing's block of ice drops.</summary>
    public const int IceDropCount = 40;

    public int iceCtr;
    /// <summary>The running countdown drops a block of ice too (a great swing's, not a slide's).</summary>
    public bool genIce;
    /// <summary>The icicles of the current volley, in lane order.</summary>
    public readonly List<GameObject> iceAttack = new();
    /// <summary>The block of ice in the arena, if any.</summary>
    public Boss3Ice? ice;

    /// <summary>Icicles in the volley: six from 2 hit points down (and after a slide from 3), four at 4 (and with a warning at 3), none above.</summary>
    private int VolleySize(int type) => (type == 0 && HP < 4) || HP < 3 ? 6 : HP <= 4 ? 4 : 0;

    /// <summary>
    /// Hangs a volley over the arena with its lane marks, from the wall it faces away from: six lanes 4 apart, each
    /// shifted by −1.0 … 0.9, or four lanes 5 apart without a shift.
    /// </summary>
    public void GenerateIceAttack(int type)
    {
        iceAttack.Clear();
        var count = VolleySize(type);
        for (var k = 1; k <= count; k++)
        {
            var x = count == 6
                ? _random.Next(-10, 10) * 0.1f + 4f * (isRightDir ? k - 3 : 4 - k)
                : 5f * (isRightDir ? k - 2 : 3 - k);
            if (MainSceneController.Instance?.AddMonsterFromResources(IcicleTemplate, new Vector3(x, IcicleHeight, IcicleDepth)) is not { } icicle) continue;
            icicle.GetComponent<Boss3IceAttack>()?.SetVelocity(IcicleFall);
            iceAttack.Add(icicle);
            if (k < dangerLines.Count)
            {
                dangerLines[k].Transform.Position = new Vector3(x, LaneMarkHeight, 0f);
                dangerLines[k].SetActive(true);
            }
            PlaySE("DamageArea");
        }
    }

    /// <summary>A slide from 3 hit points down starts the hung volley's countdown, without a block of ice.</summary>
    private void DropIcicles()
    {
        iceCtr = IceCountdown;
        genIce = false;
    }

    private void DropIceAfterSwing()
    {
        iceCtr = IceCountdown;
        genIce = true;
    }

    /// <summary>One step of the countdown: the lane marks go, the icicles fall one every 5 steps in lane order, then the block drops.</summary>
    private void CountIce()
    {
        if (iceCtr <= 0) return;
        iceCtr--;
        var lanes = HP < 4 ? 6 : 4;
        if (iceCtr == IcicleFallStart)
            for (var k = 1; k <= lanes; k++) SetDangerLine(k, false);
        if (HP <= 4 && iceCtr <= IcicleFallStart && iceCtr > IceDropCount && (IcicleFallStart - iceCtr) % IcicleFallInterval == 0)
        {
            var i = (IcicleFallStart - iceCtr) / IcicleFallInterval;
            if (i < lanes && i < iceAttack.Count && !iceAttack[i].IsDestroyed)
            {
                iceAttack[i].GetComponent<Boss3IceAttack>()?.Fall();
                if (i == 0) PlaySE("Ice2");
            }
        }
        if (iceCtr == IceDropCount && genIce)
        {
            RemoveIce();
            ice = MainSceneController.Instance?.AddMonsterFromResources(IceTemplate, IceDropPoint)?.GetComponent<Boss3Ice>();
            PlaySE("Ice1");
        }
    }

    private void RemoveIce()
    {
        if (ice != null) MainSceneController.Instance?.RemoveMonster(ice.GameObject);
        ice = null;
    }
}
