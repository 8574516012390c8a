/*
 * Runs the heroine's launches, landings and per-step state. PrevMove starts the aim effects, Move
 * turns the aim into a force on her body, and contacts with the ground come back through
 * SetGround, which allows new launches. Proc runs in physics time and calls the ending, warp,
 * prayer, protection and camera steps in a fixed order; Draw runs in frame time and handles
 * facing, blinking and the sound and hit clocks. While PhysicsAvailable is false she is pinned to
 * prevPosition, yet most of Proc still runs.
 */
using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>
/// The heroine. She never walks: the drag input aims, and <see cref="Move"/> launches her. Each physics step she
/// holds still while the player aims, tracks landing and air time, and keeps her depth and camera pull.
/// </summary>
public sealed partial class PlayerAgent : IAgent
{
    public const int StartHP = 3;
    /// <summary>Launch force length above which the strong jump sound plays.</summary>
    public const float StrongJumpForce = 1000f;
    /// <summary>Air time after which touching ground counts as landing.</summary>
    public const float LandingAirTime = 0.3f;
    public const float FootstepInterval = 0.5f;
    public const float SpellRenewInterval = 0.5f;

    public int totalJump;
    public float thresholdFlipVel = 1f;
    private Rigidbody2D? rigidBody;
    /// <summary>Her own contact shapes, switched off while she falls through the stage or a scripted move runs.</summary>
    private List<Collider2D> ownShapes = new();
    private Animator? animator;
    private SpriteRenderer? sprite;
    private SoundSource? SE;
    private SoundSource? Voice;
    private Vector3 prevPosition;
    public int jumpCounter;
    public float flowTime;
    private float hitTime;
    public bool isGround;
    private int footSound;
    private float footSoundTime;
    private float moveTime;
    private EffectHandle? moveHandle;
    private float breathTime = 1f;
    public bool activatePhysics = true;
    public bool eventMode;
    public bool isGroundedIce;
    public bool isForceDir;
    public float cameraRate;
    public float cameraOffset;
    public bool cameraFixed;
    public float cameraFixWait;

    // Protection timers and boss-sequence state that the damage and boss-event steps run.
    public float invincibleTime;
    public float invincibleTime2;
    public float invincibleTime3;
    public int invincibleCtr;
    public float fallingTime;
    public float warpWait;
    public bool isEventAvailable = true;
    public bool isWarpAvailable = true;

    /// <summary>
    /// The fixed seed makes the order of voice lines the same in every run with the same calls.
    /// </summary>
    private readonly Random _voices = new(7);

    protected override float AnimationSpeed
    {
        get => animator?.Speed ?? 1f;
        set { if (animator != null) animator.Speed = value; }
    }

    /// <summary>Height in the game's metres: (y − 2) / 0.8 truncated, within 0 … 1000.</summary>
    public int level => LevelAt(Transform.Position.Y);

    /// <summary>
    /// The cast drops the fraction before the clamp: y = 43 gives 41 / 0.8 = 51.25, so 51, and y =
    /// 820 gives 1022.5, so 1000.
    /// </summary>
    public static int LevelAt(float y) => Math.Clamp((int)((y - 2f) / 0.8f), 0, 1000);

    /// <summary>A launch may start: twice between touches of the ground (unlimited in smash mode), not stunned, not scripted.</summary>
    public bool IsManipultable => ((Config.Instance?.IsSmash ?? false) || jumpCounter <= 1) && invincibleTime <= 0f && !eventMode;

    private static bool PhysicsAvailable => MainSceneController.IsAvailablePhysics;

    public override void Initialize()
    {
        prevPosition = Transform.Position;
        rigidBody = GetComponent<Rigidbody2D>();
        ownShapes = GameObject.GetComponents<Collider2D>();
        foot = GetComponentInChildren<AgentFoot>();
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        sprite = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
        // The order of the sound sources on the object matters: the first plays effects, the
        // second her voice, and a missing one leaves its field null.
        var sources = GameObject.GetComponents<SoundSource>();
        SE = sources.ElementAtOrDefault(0);
        Voice = sources.ElementAtOrDefault(1);
        HideExitWarps();
        MaxHP = StartHP;
        HP = StartHP;
    }

    public void PrevMove()
    {
        PlaySound(SE, "Magic_01", SoundType.SE, false);
        PlayEffect("Magic", -Vector3.UnitY * 0.5f, false);
        PlayEffect("Magic2", Vector3.Zero, false);
        // The upper bound of Next is exclusive, so this picks voice 1 or 2.
        PlaySound(Voice, "Voice_Magic_0" + _voices.Next(1, 3), SoundType.VOICE, false);
        // A small positive wait brings the first spell circle almost as soon as the aim holds her;
        // RenewSpellCircle then sets the full interval.
        moveTime = 0.01f;
    }

    /// <summary>The aim ended without a launch (a story took the input): her spell halo goes.</summary>
    public void CancelMove() => StopEffect("Magic2");

    /// <summary>
    /// Launches her without checking IsManipultable, so the caller must do that first; each call
    /// uses up one of the launches that SetGround gives back.
    /// </summary>
    public void Move(Vector2 force)
    {
        PlaySound(Voice, "Voice_Attack_0" + _voices.Next(1, 3), SoundType.VOICE, false);
        PlayEffect("Jump", Vector3.Zero, false);
        StopEffect("Magic2");
        MainSceneController.Instance?.PlayWorldEffect("move01", GetPosition() + Vector3.UnitY, Vector3.Zero, false);
        moveTime = 0f;
        moveHandle?.Stop();
        if (rigidBody != null)
        {
            // Clearing the old motion first makes the launch depend on the force alone, so a
            // second jump out of a fast fall is as strong as one from rest.
            rigidBody.Velocity = Vector2.Zero;
            rigidBody.AddForce(force);
        }
        invincibleTime3 = 0.05f;
        // isGround still tells how she stood before this launch, since it is cleared only when her
        // supports end; it separates the ground jump from the one in the air.
        if (isGround) animator?.SetBool("isJump", true);
        else
        {
            animator?.SetBool("isJump", false);
            animator?.SetTrigger("triggerSecond");
        }
        animator?.SetFloat("vNormY", force.Y);
        jumpCounter++;
        totalJump++;
        PlaySound(SE, force.Length() > StrongJumpForce ? "Jump_02" : "Jump_01", SoundType.SE, false);
    }

    public override void SetGround()
    {
        if (!PhysicsAvailable || !activatePhysics) return;
        // A touch after a shorter flight does not set isGround, though the lines at the end still
        // restore her launches. After 0.2 s in the air, for example, flowTime keeps growing, and
        // lasting contact lands her once it passes 0.3 s.
        if (!isGround && flowTime > LandingAirTime)
        {
            // Left and right footsteps alternate, and landings less than half a second after the
            // last footstep are silent; footSoundTime advances in Draw.
            if (footSound == 0 && footSoundTime > FootstepInterval)
            {
                PlaySound(SE, "FootSound_01_L", SoundType.SE, false);
                footSound = 1;
                footSoundTime = 0f;
            }
            else if (footSoundTime > FootstepInterval)
            {
                PlaySound(SE, "FootSound_01_R", SoundType.SE, false);
                footSound = 0;
                footSoundTime = 0f;
            }
            isGround = true;
            if (hitTime > 0.3f)
            {
                hitTime = 0f;
                PlayEffect("Ground", -Vector3.UnitY * 0.75f, false);
            }
        }
        jumpCounter = 0;
        animator?.SetBool("isGround", true);
        animator?.SetBool("isJump", false);
        animator?.ResetTrigger("triggerSecond");
    }

    public override void KeepPosition()
    {
        if (PhysicsAvailable) return;
        // Transform and body are both set back, or the body would keep a place of its own;
        // prevPosition is the last one Proc stored while physics ran.
        Transform.Position = prevPosition;
        if (rigidBody != null) rigidBody.Position = new Vector2(prevPosition.X, prevPosition.Y);
    }

    public override void Sleep() => rigidBody?.Sleep();
    public override void WakeUp() => rigidBody?.WakeUp();

    public override void Proc()
    {
        if (PauseBookkeeping()) return;
        if (ShowsDebugText) SetDebugText($"Jump={jumpCounter},Gr={(isGround ? "1" : "0")},FL={flowTime}");
        var dt = Runtime.Time.FixedDeltaTime;
        // Stored only while physics runs, so the place stays frozen for as long as she is held.
        if (PhysicsAvailable) prevPosition = Transform.Position;
        else
        {
            KeepPosition();
            RenewSpellCircle(dt);
        }
        StepEnding(dt);
        animator?.SetBool("isSpell", !PhysicsAvailable);
        StepWarpGlide(dt);
        PullCamera();
        if (isGround)
        {
            flowTime = 0f;
            animator?.SetBool("isSlide", MathF.Abs(rigidBody?.Velocity.X ?? 0f) > 0.5f && isGroundedIce);
        }
        else
        {
            // This also counts while she hangs in the air aiming, so a long aim alone can carry
            // flowTime past the landing threshold.
            flowTime += dt;
            animator?.SetBool("isSlide", false);
        }
        StepPrayer(dt);
        var p = Transform.Position;
        // Depth closes nine tenths of its gap each step, toward 0 normally and toward -1 with
        // activatePhysics off: from 0 it goes to -0.9, -0.99, -0.999.
        Transform.Position = p with { Z = activatePhysics ? p.Z * 0.1f : p.Z * 0.1f - 0.9f };
        Breathe(dt);
        // Read before the timers step, so StepSkyFall still runs in the step where fallingTime
        // reaches zero; its branch that drops her back in needs exactly that step.
        var falling = fallingTime > 0f;
        StepFallingAndDamageEnd(dt);
        if (falling) StepSkyFall();
        // Time spent aiming does not use up her protection, while the two waits below run on
        // regardless.
        if (PhysicsAvailable) StepProtection(dt);
        if (cameraFixWait > 0f) cameraFixWait -= dt;
        if (warpWait > 0f) warpWait -= dt;
    }

    /// <summary>While the player aims, the spell circle under her is renewed every half second.</summary>
    private void RenewSpellCircle(float dt)
    {
        moveTime -= dt;
        if (moveTime >= 0f) return;
        moveHandle = MainSceneController.Instance?.PlayWorldEffect("move02", GetPosition() - Vector3.UnitY * 1.5f, new Vector3(0, 0, -90), false);
        if (moveHandle != null) moveHandle.Scale = Vector3.One;
        moveTime = SpellRenewInterval;
    }

    /// <summary>
    /// The pull rises to 1 in about 10 steps while she lives and cameraFixed is set, and fades in
    /// about 20 otherwise. If she is dead with cameraFixed set, it holds its value until
    /// cameraFixWait has run out.
    /// </summary>
    private void PullCamera()
    {
        if (!isDead && cameraFixed)
        {
            if (cameraRate < 1f) cameraRate = MathF.Min(1f, cameraRate + 0.1f);
        }
        else if (!(cameraFixWait > 0f && cameraFixed))
        {
            if (cameraRate > 0f) cameraRate = MathF.Max(0f, cameraRate - 0.05f);
        }
    }

    private void Breathe(float dt)
    {
        // The countdown moves only in the "Stand" state and pauses in others; without an animator
        // the state is null and she does not breathe.
        if (breathTime <= 0f || animator?.CurrentStateName != "Stand") return;
        breathTime -= dt;
        if (breathTime > 0f) return;
        var y = Transform.Position.Y;
        if (y >= 390f && y <= 590f)
            PlayEffect("Breath", Vector3.UnitY * 0.5f + Vector3.UnitX * 0.75f * (isRightDir ? 1f : -1f), false);
        breathTime = 1f;
    }

    public override void Draw()
    {
        var frame = Runtime.Time.DeltaTime;
        footSoundTime += frame;
        hitTime += frame;
        if (hitTime > 0.2f) animator?.SetInteger("kickMode", 0);
        animator?.SetFloat("flowTime", flowTime);
        // She turns only when faster sideways than the threshold, so near-zero speeds do not make
        // her flicker; a stun, a running kick or isForceDir keeps her facing as it is.
        if (invincibleTime <= 0f && (animator?.GetInteger("kickMode") ?? 0) == 0 && !isForceDir && rigidBody != null)
        {
            var vx = rigidBody.Velocity.X;
            if (vx > thresholdFlipVel) SetFacing(true);
            else if (vx < -thresholdFlipVel) SetFacing(false);
        }
        if (sprite != null)
        {
            // Starting from visible each frame means she cannot stay hidden when the blinking ends
            // on an odd count; during it she shows every other frame.
            var visible = true;
            if (invincibleTime2 > 0f)
            {
                invincibleCtr = (invincibleCtr + 1) % 2;
                visible = invincibleCtr != 1;
            }
            sprite.Visible = visible;
        }
    }

    /// <summary>The sprite faces left unless mirrored.</summary>
    private void SetFacing(bool right)
    {
        isRightDir = right;
        if (sprite != null) sprite.FlipX = right;
    }
}
