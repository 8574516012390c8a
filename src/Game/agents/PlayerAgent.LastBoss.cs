using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>
/// The last stage and the sky arena: the lift warp, the warp into the sky, the arrival and the battle, the prayer
/// stage, the ending after the prayer, and the fall out of the sky arena.
/// </summary>
public sealed partial class PlayerAgent
{
    public const float LastLiftSpeed = 25f;
    public const float SkyWarpSpeed = 60f;
    public static readonly Vector3 SkyArrivalPlace = new(0f, 820f, 0f);
    public const float SkyCameraHeight = 830f;
    public const string LastBossMusic = "BGM08";
    public const string EndingMusic = "BGM09";
    /// <summary>After a fall out of the arena she drops back in from here.</summary>
    public static readonly Vector3 SkyReturnPlace = new(0f, 775f, 0f);
    public static readonly Vector2 SkyReturnVelocity = new(0f, -5f);
    public const float SkyFadeFallTime = 0.5f;
    public const float SkyFadedFallTime = 1f;
    /// <summary>Physics time of the ending's second and third stages (the prayer gives the first its second).</summary>
    public const float EndingStage2Time = 1f;
    public const float EndingStage3Time = 3f;
    public const float PrayCharaShownX = 64f;
    public const float PrayCharaLeftX = -64f;
    public static readonly Vector3 HolyBurstScale = new(3f, 3f, 3f);
    public static readonly Vector3 HolyBurstRise = new(0f, 5f, 0f);

    /// <summary>Story progress of the last boss: 0 intro not shown, 1 the battle runs, 2 the intro needs no retelling (after a continue).</summary>
    public int boss4Event;
    /// <summary>Set when the prayer stage has begun.</summary>
    public int boss5Event;
    /// <summary>The ending: time left in the current stage, and the stage (1 to 3; 0 idle).</summary>
    public float boss5DeadTime;
    public int boss5DeadCtr;
    /// <summary>A fall out of the sky arena has covered the screen.</summary>
    public bool fadeBoss4;

    private ISkyBoss? SkyBoss => boss4 as ISkyBoss;

    /// <summary>The lift warp toward the top of the last stage.</summary>
    public void BossEvent4_1()
    {
        WarpLaunch(0f, LastLiftSpeed);
        isEventAvailable = true;
        isWarpAvailable = false;
    }

    /// <summary>Landing above the lift.</summary>
    public void BossEvent4_2()
    {
        isWarpAvailable = true;
        eventMode = false;
    }

    /// <summary>The warp into the sky arena, behind the flash (not while the battle runs).</summary>
    public void BossEvent4_3()
    {
        if (boss4Event == 1) return;
        WarpLaunch(0f, SkyWarpSpeed);
        isEventAvailable = true;
        isWarpAvailable = false;
        Scene?.LastBossFadeOut();
        boss4?.GameObject.SetActive(true);
    }

    /// <summary>Arrival in the sky: she stands in the arena, the camera is there, and after the story the battle starts.</summary>
    public void BossEvent4_4()
    {
        if (boss4Event == 1) return;
        isWarpAvailable = true;
        eventMode = false;
        PlaceStill(SkyArrivalPlace);
        if (Runtime.Find("MainCamera", includeInactive: true) is { } camera)
            camera.Transform.Position = new Vector3(0f, SkyCameraHeight, camera.Transform.Position.Z);
        Scene?.LastBossFadeIn();
        if (boss4Event == 2) BeginLastBattle();
        else
        {
            boss4Event = 1;
            Story("Boss4_1", BeginLastBattle);
        }
    }

    private void BeginLastBattle()
    {
        boss4Event = 1;
        PlayBGM(LastBossMusic);
        SkyBoss?.BeginBattle();
    }

    /// <summary>The last boss enters its final phase: the prayer stage begins after its story.</summary>
    public void BossEvent5_1()
    {
        boss5State = 1;
        boss5Event = 1;
        pray = 0;
        Scene?.ForceBossViewReset();
        Story("Boss4_2", () =>
        {
            bossPrayAvailable = true;
            pray = 0;
        });
    }

    /// <summary>The last boss's death has run out: the closing story, then the run is cleared.</summary>
    public void BossEvent5_2()
    {
        PlayBGM(EndingMusic);
        Story("Boss4_3", () => Scene?.GameClear());
    }

    /// <summary>The three stages of the ending after the prayer, each when the previous one's time has run out.</summary>
    private void StepEnding(float dt)
    {
        if (boss5DeadTime > 0f) boss5DeadTime -= dt;
        if (boss5DeadCtr == 0 || boss5DeadTime > 0f) return;
        var picture = Scene?.prayChara;
        switch (boss5DeadCtr)
        {
            case 1:
                SkyBoss?.Die2();
                if (picture != null)
                {
                    picture.GameObject.SetActive(true);
                    picture.Transform.MoveLocalX(PrayCharaShownX, 1f);
                    picture.Fade(0f, 0);
                    picture.Fade(1f, 1f);
                }
                PlaySound(SE, "Magic_02", SoundType.SE, false);
                boss5DeadTime = EndingStage2Time;
                boss5DeadCtr = 2;
                break;
            case 2:
                if (picture != null)
                {
                    picture.Transform.MoveLocalX(PrayCharaLeftX, 1f);
                    picture.Fade(0f, 1f);
                }
                boss5DeadTime = EndingStage3Time;
                boss5DeadCtr = 3;
                SkyBoss?.RecoverSky();
                Scene?.LastBossFadeIn();
                var burst = (boss4?.GetPosition() ?? Vector3.Zero) + HolyBurstRise;
                PlayEffect("Boss5Dead", burst, true);
                if (Scene?.PlayWorldEffect("holy_attack", burst, Vector3.Zero, false) is { } holy) holy.Scale = HolyBurstScale;
                Scene?.Boss4Beat();
                break;
            default:
                picture?.GameObject.SetActive(false);
                boss5DeadTime = 0f;
                boss5DeadCtr = 0;
                SkyBoss?.Die();
                break;
        }
    }

    /// <summary>
    /// A fall out of the sky arena during the battle: the screen is covered half a second before her fall ends,
    /// then she drops back in from above and the sky clears.
    /// </summary>
    private void StepSkyFall()
    {
        if (boss4State != 1) return;
        if (fallingTime <= SkyFadeFallTime && !fadeBoss4)
        {
            Scene?.SkyFallFadeOut();
            fallingTime = SkyFadedFallTime;
            fadeBoss4 = true;
        }
        else if (fallingTime <= 0f)
        {
            SkyBoss?.RecoverSky();
            PlaceStill(SkyReturnPlace);
            if (rigidBody != null) rigidBody.Velocity = SkyReturnVelocity;
            Scene?.LastBossFadeIn();
            fadeBoss4 = false;
        }
    }

    private void PlaceStill(Vector3 place)
    {
        Transform.Position = place;
        if (rigidBody == null) return;
        rigidBody.Position = new Vector2(place.X, place.Y);
        rigidBody.Velocity = Vector2.Zero;
    }
}
