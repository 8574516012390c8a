/*
 * Each physics step StepPrayer decides whether she prays: if so, it counts one step in Pray and
 * lowers the god ray, and if not, it draws the ray back up. A full count makes Pray set
 * boss5DeadCtr and boss5DeadTime, which StepEnding runs down from the next step on. BossEvent5_1
 * zeroes the count and opens prayer through bossPrayAvailable once its story is over.
 */
using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>The prayer that ends the last boss: standing in its area she prays step by step, under a descending god ray.</summary>
public sealed partial class PlayerAgent
{
    /// <summary>Steps of prayer that end the last boss.</summary>
    public const int PrayerSteps = 2400;
    public const float PrayerEffectInterval = 0.5f;
    public const int GodRaySteps = 30;
    public const float GodRayTop = 870f;
    public const float GodRayDropPerStep = 4f / 3f;

    public bool isPrayArea;
    public float prayTime;
    public int pray;
    public bool bossPrayAvailable;
    public GameObject? prayGodRay;
    public int godrayCtr;

    private bool CanPray =>
        isPrayArea && boss5State == 1 && !(invincibleTime > 0f) && !isDead && !eventMode && IsManipultable && PhysicsAvailable && bossPrayAvailable;

    /// <summary>The prayer count (only while she stands) and its display.</summary>
    private void StepPrayer(float dt)
    {
        var praying = isGround && CanPray;
        if (praying) Pray();
        animator?.SetBool("isPray", praying);
        if (praying)
        {
            if (godrayCtr < GodRaySteps) MoveGodRay(+1);
            prayTime -= dt;
            // The wait stands still while she is not praying and resumes where it stopped; from
            // its starting value of zero, the first step of prayer already shows the effect.
            if (prayTime < 0f)
            {
                var fx = MainSceneController.Instance?.PlayWorldEffect("move02", GetPosition() - Vector3.UnitY * 1.5f, new Vector3(0, 0, -90), false);
                if (fx != null) fx.Scale = Vector3.One;
                prayTime = PrayerEffectInterval;
                PlaySound(SE, "Magic_01", SoundType.SE, false);
            }
        }
        else if (godrayCtr > 0) MoveGodRay(-1);
    }

    private void Pray()
    {
        pray += 1;
        if (pray < PrayerSteps) return;
        pray = PrayerSteps;
        // The count stays at its limit while she goes on praying, so this test lets the ending
        // start only once.
        if (boss4State == 2) return;
        FadeoutBGM();
        boss5DeadTime = 1f;
        boss5DeadCtr = 1;
        boss4State = 2;
        MainSceneController.Instance?.LastBossFadeOut();
    }

    private void MoveGodRay(int by)
    {
        godrayCtr += by;
        // The counter runs from 0 to 30, so the ray moves between y = 870 and 870 - 30 × 4/3 =
        // 830, the height of the sky camera.
        if (prayGodRay != null) prayGodRay.Transform.Position = new Vector3(0f, GodRayTop - godrayCtr * GodRayDropPerStep, 0f);
    }
}
