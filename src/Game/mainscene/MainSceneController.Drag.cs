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

    private void HandleDrag()
    {
        var input = Runtime.Input;
        if (input.IsDown && _player is { IsManipultable: true } && SystemManager.IsNotTapUIObjects())
        {
            var p = PointerWorld();
            tapPositions[0] = tapPositions[1] = p;
            ShowDragLine();
            isCalcMode = true;
            _player.PrevMove();
            trailNowTime = trailTime + 1f;
        }
        else if (input.IsHeld && isCalcMode)
        {
            if (PreviewComplete)
            {
                var old = tapPositions[1];
                tapPositions[1] = PointerWorld();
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
        else if (input.IsUp && isCalcMode)
        {
            StopAiming();
            _player?.Move(new Vector2(force.X, force.Y));
            if (texts.TryGetValue("Jump", out var jump))
            {
                jump.Transform.LocalScale = new Vector3(defaultTextJumpSize * 2f, 1f);
                jump.Transform.ScaleTo(new Vector3(defaultTextJumpSize, 1f), 0.25f);
            }
        }
    }

    /// <summary>The drag line collapses at the pointer, the preview goes and the world runs again.</summary>
    private void StopAiming()
    {
        tapPositions[0] = tapPositions[1] = PointerWorld();
        ShowDragLine();
        isCalcMode = false;
        RemoveTrail();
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
        var canvas = Runtime.Display.WindowToCanvas(Runtime.Input.Position);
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

    private bool ShowsShortLine => !(Config.Instance?.IsOriginal ?? false);

    /// <summary>The preview has covered its whole time (half a step of slack: sums of 0.02 s drift in single precision).</summary>
    public bool PreviewComplete => trailNowTime >= trailTime - Runtime.Time.FixedDeltaTime / 2f;

    public void GenerateTrail(Vector2 launchForce)
    {
        if (_player is null || trailBase is null || calculatorBase is null) return;
        var agentRoot = Runtime.Find("/MainScene/Agent", includeInactive: true)!.Transform;
        trailController = Runtime.Instantiate(trailBase, agentRoot).GetComponent<TrailController>();
        if (ShowsShortLine && trailBaseEx != null) trailControllerEx = Runtime.Instantiate(trailBaseEx, agentRoot).GetComponent<TrailController>();
        var body = Runtime.Instantiate(calculatorBase, agentRoot).GetComponent<Rigidbody2D>()!;
        var start = _player.GetPosition();
        var f = new Vector3(launchForce, 0f);
        trailController?.Generate(body, start, f);
        if (ShowsShortLine) trailControllerEx?.Generate(body, start, f);
        trailNowTime = 0f;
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
                Runtime.Physics2D.Step(dt);
                trailController?.UpdatePosition();
                if (ShowsShortLine) trailControllerEx?.UpdatePosition();
                trailNowTime += dt;
                _player?.KeepPosition();
                foreach (var m in monsters) m.KeepPosition();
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
