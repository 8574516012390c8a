using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>Aiming by dragging, and the trajectory preview stepped in the real physics world.</summary>
public sealed partial class MainSceneController
{
    /// <summary>Launch force per unit of drag (screen-picture units), opposite to the drag.</summary>
    public const float DragForceScale = -300f;
    public const float SmashForceFactor = 5f;

    /// <summary>Simulated preview time per frame.</summary>
    public const float PreviewSecondsPerFrame = 0.3f;

    /// <summary>The keyboard's or gamepad's drag; it aims while <see cref="_aimingWithKeys"/>.</summary>
    private readonly VirtualDrag _virtualDrag = new();
    private bool _aimingWithKeys;

    public Vector2 VirtualDragVector => _virtualDrag.Vector;

    private void HandleDrag()
    {
        var input = Runtime.Input;
        if (input.IsDown && _player is { IsManipultable: true } && SystemManager.IsNotTapUIObjects())
        {
            // A press on the field takes the aim over from the keys.
            _aimingWithKeys = false;
            BeginAim(PointerWorld());
        }
        else if (input.IsHeld && isCalcMode && !_aimingWithKeys) AimAt(PointerWorld());
        else if (input.IsUp && isCalcMode && !_aimingWithKeys) Launch();
        else HandleKeyAim();
    }

    /// <summary>
    /// The keys and the stick drag from where the heroine stands on screen: a direction starts the aim, the drag's
    /// end then moves as a pointer would, and the launch key or button (Space, Enter, the south button) lets go.
    /// </summary>
    private void HandleKeyAim()
    {
        var (controls, dt) = (ControlInput.Of(Runtime), Runtime.Time.DeltaTime);
        if (!_aimingWithKeys)
        {
            _virtualDrag.Reset();
            if (isCalcMode || Runtime.Input.IsHeld || _player is not { IsManipultable: true } || !_virtualDrag.Steer(controls, dt)) return;
            _aimingWithKeys = true;
            BeginAim(HeroineOnScreen());
            return;
        }
        if (controls.IsPressed(ControlAction.Launch))
        {
            Launch();
            return;
        }
        _virtualDrag.Steer(controls, dt);
        AimAt(KeyAimEnd);
    }

    private Vector3 KeyAimEnd => tapPositions[0] + new Vector3(_virtualDrag.Vector, 0f);

    /// <summary>Where the aim's end is now: the pointer, or the end of the keys' drag.</summary>
    private Vector3 AimEnd => _aimingWithKeys ? KeyAimEnd : PointerWorld();

    private void BeginAim(Vector3 at)
    {
        tapPositions[0] = tapPositions[1] = at;
        ShowDragLine();
        isCalcMode = true;
        _previewWorld = null;
        _player!.PrevMove();
        trailNowTime = trailTime + 1f;
    }

    /// <summary>With the preview complete, a moved end gives the new force and a new preview; else the preview goes on.</summary>
    private void AimAt(Vector3 end)
    {
        if (PreviewComplete)
        {
            var old = tapPositions[1];
            tapPositions[1] = end;
            ShowDragLine();
            if (Vector3.DistanceSquared(old, tapPositions[1]) > 1e-10f)
            {
                var d = new Vector3(tapPositions[1].X - tapPositions[0].X, tapPositions[1].Y - tapPositions[0].Y, 0f);
                force = LaunchForce(d, Config.Instance?.IsSmash ?? false);
                trailForce = force;
                RemoveTrail();
                GenerateTrail(new Vector2(force.X, force.Y));
            }
        }
        else
        {
            UpdateTrail();
        }
    }

    /// <summary>Lets go: the force of the last accepted aim launches her.</summary>
    private void Launch()
    {
        StopAiming();
        _player?.Move(new Vector2(force.X, force.Y));
        if (texts.TryGetValue("Jump", out var jump))
        {
            jump.Transform.LocalScale = new Vector3(defaultTextJumpSize * 2f, 1f);
            jump.Transform.ScaleTo(new Vector3(defaultTextJumpSize, 1f), 0.25f);
        }
    }

    /// <summary>The drag line collapses at the aim's end, the preview goes and the world runs again.</summary>
    private void StopAiming()
    {
        tapPositions[0] = tapPositions[1] = AimEnd;
        ShowDragLine();
        isCalcMode = false;
        _aimingWithKeys = false;
        RemoveTrail();
        _previewWorld = null;
    }

    /// <summary>The heroine's place in the screen picture, in its world units (the centre without a play camera).</summary>
    private Vector3 HeroineOnScreen()
    {
        if (mainCamera is null || _player is null) return Vector3.Zero;
        var canvas = WorldCamera.From(mainCamera).WorldToCanvas(_player.GetPosition()) ?? Vector2.Zero;
        return new Vector3(canvas / PostCameraUnitsToCanvas, 0f);
    }

    /// <summary>
    /// A story that begins mid-drag takes the input, so its release would never be seen: the aim ends there without a
    /// launch, and the world runs on under the story instead of staying frozen until the next press.
    /// </summary>
    private void EndAimWhenStoryStarts()
    {
        if (!isCalcMode || !InEventMode) return;
        StopAiming();
        _player?.CancelMove();
    }

    /// <summary>The drag vector times −300, and five times that in smash mode.</summary>
    public static Vector3 LaunchForce(Vector3 drag, bool smash) => drag * DragForceScale * (smash ? SmashForceFactor : 1f);

    /// <summary>The pointer in the screen picture's world units (the post camera's), z = 0.</summary>
    private Vector3 PointerWorld()
    {
        var canvas = Runtime.PointerCanvas;
        var world = postCamera?.CanvasToWorld(canvas) ?? new Vector3(canvas / PostCameraUnitsToCanvas, 0f);
        return world with { Z = 0f };
    }

    /// <summary>Canvas units per world unit of the screen picture (a picture 24 units high fills 384 canvas units).</summary>
    public const float PostCameraUnitsToCanvas = 16f;

    private void ShowDragLine()
    {
        if (tapPoints is null) return;
        tapPoints.SetPositions(new Vector2(tapPositions[0].X, tapPositions[0].Y) * PostCameraUnitsToCanvas, new Vector2(tapPositions[1].X, tapPositions[1].Y) * PostCameraUnitsToCanvas);
        tapPoints.Color = DragStrengthColor(DragStrength(tapPositions[1] - tapPositions[0], Config.Instance?.IsSmash ?? false));
    }

    /// <summary>
    /// Whether previews are flown. The world stands still while she aims and the preview flies in a still copy of it,
    /// so a preview changes nothing in the run: a run nobody watches (a replay being verified) turns the previews off
    /// and keeps only their pace, which decides when the pointer is read again.
    /// </summary>
    public bool FliesPreviews { get; set; } = true;

    /// <summary>The still copy of the world this aim's previews fly in, made at its first preview.</summary>
    private PhysicsWorld2D? _previewWorld;

    private bool ShowsShortLine => !(Config.Instance?.IsOriginal ?? false);

    /// <summary>The preview has covered its whole time (half a step of slack: sums of 0.02 s drift in single precision).</summary>
    public bool PreviewComplete => trailNowTime >= trailTime - Runtime.Time.FixedDeltaTime / 2f;

    public void GenerateTrail(Vector2 launchForce)
    {
        if (_player is null || trailBase is null || calculatorBase is null) return;
        if (!FliesPreviews)
        {
            trailNowTime = 0f;
            return;
        }
        var agentRoot = Runtime.Find("/MainScene/Agent", includeInactive: true)!.Transform;
        trailController = Runtime.Instantiate(trailBase, agentRoot).GetComponent<TrailController>();
        if (ShowsShortLine && trailBaseEx != null) trailControllerEx = Runtime.Instantiate(trailBaseEx, agentRoot).GetComponent<TrailController>();
        _previewWorld ??= Runtime.Physics2D.StillCopy();
        var body = Runtime.InstantiateIn(_previewWorld, calculatorBase, agentRoot).GetComponent<Rigidbody2D>()!;
        var start = _player.GetPosition();
        var f = new Vector3(launchForce, 0f);
        trailController?.Generate(body, start, f);
        if (ShowsShortLine) trailControllerEx?.Generate(body, start, f);
        trailNowTime = 0f;
    }

    /// <summary>
    /// The main line of a preview of <paramref name="force"/> from where she stands, flown whole at once in a still copy
    /// of the world, for a planner that thinks ahead as a player looking at the field does: neither the run nor the
    /// preview on screen changes.
    /// </summary>
    public IReadOnlyList<Vector3> FlyPreviewAhead(Vector2 force)
    {
        if (_player is null || calculatorBase is null) return [];
        var world = Runtime.Physics2D.StillCopy();
        var agentRoot = Runtime.Find("/MainScene/Agent", includeInactive: true)!.Transform;
        var body = Runtime.InstantiateIn(world, calculatorBase, agentRoot).GetComponent<Rigidbody2D>()!;
        var start = _player.GetPosition();
        body.Position = new Vector2(start.X, start.Y);
        body.AddForce(force);
        var dt = Runtime.Time.FixedDeltaTime;
        var points = new List<Vector3> { start };
        for (var t = 0f; t < trailTime - dt / 2f; t += dt)
        {
            world.Step(dt);
            points.Add(new Vector3(body.Position, 0f));
        }
        body.GameObject.Destroy();
        return points;
    }

    public void UpdateTrail()
    {
        var dt = Runtime.Time.FixedDeltaTime;
        _player?.Sleep();
        SleepMonsters();
        if (!PreviewComplete)
        {
            var s = 0f;
            do
            {
                _previewWorld?.Step(dt);
                trailController?.UpdatePosition();
                if (ShowsShortLine) trailControllerEx?.UpdatePosition();
                trailNowTime += dt;
                s += dt;
            } while (s < PreviewSecondsPerFrame - dt / 2f && !PreviewComplete);
        }
        trailController?.Flush();
        if (ShowsShortLine) trailControllerEx?.Flush();
        _player?.WakeUp();
        WakeupMonsters();
    }

    /// <summary>After the camera has moved: the marker on the first surface the preview meets, while she aims.</summary>
    private void ShowLandingMarker()
    {
        if (landingMarker is null) return;
        Vector2? landing = null;
        if (isCalcMode && trailController?.Landing is { } point && mainCamera != null)
            landing = WorldCamera.From(mainCamera).WorldToCanvas(new Vector3(point, 0f));
        landingMarker.Show(landing);
    }

    public void RemoveTrail()
    {
        trailController?.Kill();
        trailController = null;
        trailControllerEx?.Kill();
        trailControllerEx = null;
        foreach (var m in monsters) m.RefreshCalc();
    }
}
