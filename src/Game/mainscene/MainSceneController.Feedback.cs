namespace Game.MainScene;

/// <summary>
/// How hits feel: a short hit-stop and a camera shake, on damage to the heroine and on every hit a boss takes. The
/// hit-stop holds the world's picture on screen for a few frames while the physics steps run on untouched, so a run
/// stays the same for the same inputs and every timing of the rules is kept.
/// </summary>
public sealed partial class MainSceneController
{
    public const float DamageShakeTime = 0.3f;
    public const float BossHitShakeTime = 0.25f;
    public const int DamageHitStopFrames = 4;
    public const int BossHitStopFrames = 3;

    /// <summary>Frames the world's picture still holds still for a hit.</summary>
    public int hitStopFrames;

    /// <summary>Starts a hit-stop of <paramref name="stopFrames"/> frames and a shake of <paramref name="shake"/> seconds, never cutting a longer one short.</summary>
    public void HitReaction(float shake, int stopFrames)
    {
        shakeTime = MathF.Max(shakeTime, shake);
        hitStopFrames = Math.Max(hitStopFrames, stopFrames);
    }

    /// <summary>Each frame: the play camera shows its last picture again while a hit-stop runs.</summary>
    private void HoldPictureForHitStop()
    {
        var holding = hitStopFrames > 0;
        if (holding) hitStopFrames--;
        if (mainCamera != null) mainCamera.Picture.HoldPicture = holding;
    }

    /// <summary>The shake the camera shows: none when the player has turned it off.</summary>
    private float ShownShakeTime => AccessibilitySettings.Current.ScreenShake ? shakeTime : 0f;
}
