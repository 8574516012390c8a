using System.Collections;
using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// Stage changes and the full-screen flash: the image "BossEncount" covers the screen while the play camera's
/// radial blur peaks, and the boss-encounter slash (a tilted square that collapses into a thin line and fades).
/// </summary>
public sealed partial class MainSceneController
{
    public const string FlashImagePath = "/CanvasBase/Canvas/MainScene/BossEncount";
    public static readonly Vector2 FlashSize = new(512f, 512f);
    public const float FlashBlur = 20f;
    public const float EncountBlur = 10f;
    public static readonly Vector3 EncountTilt = new(0f, 0f, 70f);

    private UIImage? FlashImage => Runtime.Find(FlashImagePath, includeInactive: true)?.GetComponent<UIImage>();

    /// <summary>Makes <paramref name="level"/> the current stage behind the flash: its look and its scene. The music is the boss sequences' to change.</summary>
    public void ChangeLevel(int level) => StartRoutine(_coChangeLevel(level));

    private IEnumerator _coChangeLevel(int level)
    {
        FlashOn(level == 4 ? 0.5f : 1f);
        yield return new WaitSeconds(1f);
        EnableVolume(nowScene, false);
        nowScene = level;
        EnableVolume(level, true);
        SetActiveLevel(level);
        if (level == 4) yield return null;
        FlashOff();
    }

    /// <summary>Covers the screen with the flash (the last boss's arena changes behind it).</summary>
    public void LastBossFadeOut() => FlashOn(0.5f);

    public void LastBossFadeIn() => FlashOff();

    private void FlashOn(float fadeTime)
    {
        if (FlashImage is { } image)
        {
            image.Transform.LocalEulerAngles = Vector3.Zero;
            image.GetComponent<UIRect>()?.SizeTo(FlashSize, 0);
            image.Fade(1f, fadeTime);
        }
        if (mainCamera != null) mainCamera.Picture.RadialBlurPower = FlashBlur;
    }

    private void FlashOff()
    {
        BlurTo(0f, 0.5f);
        FlashImage?.Fade(0f, 0.5f);
    }

    /// <summary>The boss-encounter slash, started by the boss panel.</summary>
    public void BossEncount() => StartRoutine(_coBossEncount());

    private IEnumerator _coBossEncount()
    {
        SystemManager.PlaySystemSE("Encount");
        var image = FlashImage;
        var rect = image?.GetComponent<UIRect>();
        if (image != null)
        {
            image.Transform.LocalEulerAngles = EncountTilt;
            rect?.SizeTo(FlashSize, 0);
            image.Fade(1f, 0.1f);
        }
        if (mainCamera != null) mainCamera.Picture.RadialBlurPower = EncountBlur;
        yield return new WaitSeconds(0.1f);
        BlurTo(0f, 0.5f);
        rect?.SizeTo(new Vector2(FlashSize.X, 2f), 0.25f);
        yield return new WaitSeconds(0.25f);
        if (image is null) yield break;
        image.Fade(0f, 0.25f);
        var t = image.Transform;
        Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, EncountTilt, 0.25f).SetTarget(t);
    }

    private void BlurTo(float power, float duration)
    {
        if (mainCamera is not { } camera) return;
        var picture = camera.Picture;
        Tween.To(() => picture.RadialBlurPower, v => picture.RadialBlurPower = v, power, duration).SetTarget(camera);
    }

    /// <summary>Exactly the current stage's look is enabled: its volume on "PostProcessing_Level{level}".</summary>
    private void EnableVolume(int level, bool enabled)
    {
        if (Runtime.Find("PostProcessing_Level" + level, includeInactive: true)?.GetComponent<PostProcessVolume>() is { } volume) volume.Enabled = enabled;
    }
}
