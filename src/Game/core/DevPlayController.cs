using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// First controller of development runs: fades in a placeholder play field under the system UI and keeps it
/// ticking, so the spine can be run and looked at before the real scenes exist.
/// </summary>
public sealed class DevPlayController : BaseSceneController
{
    public GameObject? playField = null;
    public UIImage? sky = null;
    public UIText? status = null;
    public float skyScrollPerSecond = 0.02f;

    private int _steps;

    public override void Init() => StartRoutine(_coInit());

    private IEnumerator _coInit()
    {
        SystemManager.fade?.Fade(1f, 0);
        yield return null;
        SystemManager.PlayBGM("BGM01");
        SystemManager.fade?.Fade(0f, 0.5f);
        SystemManager.configButton?.MoveLocalY(176, 0.5f);
        SystemManager.pauseButton?.MoveLocalY(176, 0.5f);
        SystemManager.SetPauseToggle(false);
        yield return new WaitSeconds(0.5f);
        isInitialized = true;
        isEnabled = true;
    }

    public override void Proc()
    {
        _steps++;
        SystemManager.SetDebugText($"step {_steps}  fps {SystemManager.Instance?.frameRate ?? 0}");
    }

    public override void Draw()
    {
        if (sky != null) sky.TextureOffset = sky.TextureOffset with { Y = sky.TextureOffset.Y - skyScrollPerSecond * Runtime.Time.DeltaTime };
        if (status != null) status.Text = $"開発用プレイフィールド\n{Runtime.Time.Time:0.0} 秒";
    }

    public override void LateDraw() { }

    public override void Destroy()
    {
        StopRoutines();
        isInitialized = false;
        isEnabled = false;
    }

    public override void Enable()
    {
        playField?.SetActive(true);
        if (isInitialized) isEnabled = true;
    }

    public override void Disable()
    {
        playField?.SetActive(false);
        isEnabled = false;
    }
}
