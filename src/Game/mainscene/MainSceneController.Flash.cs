using System.Collections;
using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// Stage changes and the full-screen flash: the image "BossEncount" covers the screen while the play camera's
/// radial blur peaks, and the boss-encounter slash (a tilted square that collapses into a thin line and fades).
/// The flash is white unless the player turned flashes down, too many flashes came within a second, or it covers a
/// fall out of the sky arena (which can repeat every two seconds): then it is a dark veil that hides just as well.
/// </summary>
public sealed partial class MainSceneController
{
    public const string FlashImagePath = "/CanvasBase/Canvas/MainScene/BossEncount";
    public static readonly Vector2 FlashSize = new(512f, 512f);
    public const float FlashBlur = 20f;
    public const float EncountBlur = 10f;
    public static readonly Vector3 EncountTilt = new(0f, 0f, 70f);
    public static readonly Color FlashVeil = new(0.11f, 0.08f, 0.19f);
    /// <summary>Below this opacity a flash counts as gone, so the next one is a new flash.</summary>
    public const float FlashGoneAlpha = 0.05f;
    /// <summary>A flash covering at least this share of the screen is still the same flash.</summary>
    public const float HalfCover = 0.5f;
    /// <summary>With flashes turned down the blur stays this weak.</summary>
    public const float ReducedBlur = 4f;

    private readonly FlashLimiter _flashLimiter = new();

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

    /// <summary>Covers the screen for a fall out of the sky arena, always with the dark veil.</summary>
    public void SkyFallFadeOut() => FlashOn(0.5f, veil: true);

    private void FlashOn(float fadeTime, bool veil = false)
    {
        if (FlashImage is { } image)
        {
            TintFlash(image, veil);
            image.Transform.LocalEulerAngles = Vector3.Zero;
            image.GetComponent<UIRect>()?.SizeTo(FlashSize, 0);
            image.Fade(1f, fadeTime);
        }
        SetBlur(FlashBlur);
    }

    /// <summary>
    /// Colours a flash about to show. A flash still covering most of the screen, or a veil still showing, goes on in
    /// its colour (no sudden change); anything else starts a new flash, white only when allowed and within the limit.
    /// </summary>
    private void TintFlash(UIImage image, bool veil)
    {
        var veilShowing = image.Alpha > FlashGoneAlpha && image.Color with { A = 1f } == FlashVeil;
        if (veilShowing || FlashCover(image) >= HalfCover) return;
        var white = !veil && !AccessibilitySettings.Current.ReduceFlashes && _flashLimiter.TryStart(Runtime.Time.FrameTime);
        image.Color = (white ? Color.White : FlashVeil) with { A = image.Alpha };
    }

    /// <summary>About how much of the screen the flash whitens: its opacity times how much of the square is left.</summary>
    private static float FlashCover(UIImage image) => image.Alpha * MathF.Min(1f, (image.GetComponent<UIRect>()?.Size.Y ?? 0f) / FlashSize.Y);

    private void SetBlur(float power)
    {
        if (mainCamera is null) return;
        mainCamera.Picture.RadialBlurPower = AccessibilitySettings.Current.ReduceFlashes ? MathF.Min(power, ReducedBlur) : power;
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
            TintFlash(image, veil: false);
            image.Transform.LocalEulerAngles = EncountTilt;
            rect?.SizeTo(FlashSize, 0);
            image.Fade(1f, 0.1f);
        }
        SetBlur(EncountBlur);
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
