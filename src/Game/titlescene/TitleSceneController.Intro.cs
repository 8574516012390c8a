/*
 * Stages the title's two entrances as coroutines, each with its waits written in playing order.
 * The opening requests sign-in through status before its first wait, so the login can advance
 * while the pictures play; the reopening skips sign-in and requests the login only after the
 * pictures are shown. Both then slide the menu items in and set finishedOp, which the menu's click
 * handler requires along with Status.MAIN. The picture and item helpers are iterators that run
 * only as the calling coroutine re-yields their waits.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.TitleScene;

/// <summary>The opening (maker logo, heroine, logo, menu) and the shorter reopening after a finished game.</summary>
public sealed partial class TitleSceneController
{
    private static readonly string[] PictureKeys = ["Chara", "Chara_BG", "Title", "Copyright"];
    /// <summary>
    /// The heroine's resting place, read once before she is first shifted; null until then, or when
    /// there is no "Chara" image.
    /// </summary>
    private Vector3? _charaHome;

    private IEnumerator _coOpenIntro()
    {
        status = Status.BEGIN_SOCIAL_LOGIN;
        yield return new WaitSeconds(1f);
        images.GetValueOrDefault("Velmora")?.Fade(1f, 0.5f);
        SystemManager.PlaySystemSE("IntroCall");
        yield return new WaitSeconds(1.5f);
        images.GetValueOrDefault("Velmora")?.Fade(0f, 0.5f);
        yield return new WaitSeconds(0.75f);
        SystemManager.PlayBGM("BGM02");
        yield return new WaitSeconds(0.25f);

        // Everything ShowPictures fades in must be at zero before the "Fade" cover clears, or it
        // would already be visible when uncovered.
        HidePictures();
        images.GetValueOrDefault("Fade")?.Fade(0f, 0.5f);
        yield return new WaitSeconds(0.25f);
        foreach (var wait in ShowPictures()) yield return wait;
        CheckLatestVersion();
        foreach (var wait in SlideItemsIn(0.5f)) yield return wait;
        finishedOp = true;
    }

    private IEnumerator _coReopen()
    {
        Runtime.Find("Canvas/TitleScene/Mask", includeInactive: true)?.GetComponent<EMTransition>()?.Reset();
        // Zero durations put the items back at their parked start, so SlideItemsIn has a distance
        // to cover when the title comes back.
        for (var i = 0; i < MenuItems; i++)
        {
            parts.GetValueOrDefault(ItemKey(i))?.MoveLocalX(ItemParkedX, 0);
            ItemPlate(i)?.Fade(0.5f, 0);
        }
        SystemManager.PlayBGM("BGM02");
        yield return new WaitSeconds(0.25f);

        // No wait separates these two calls, so the scene's own cover takes over from the system's
        // without showing the pictures in between.
        SystemManager.fade?.Fade(0f, 0);
        images.GetValueOrDefault("Fade")?.Fade(1f, 0);
        HidePictures();
        images.GetValueOrDefault("Fade")?.Fade(0f, 0.5f);
        yield return new WaitSeconds(0.25f);
        foreach (var wait in ShowPictures()) yield return wait;
        status = Status.BEGIN_LOGIN;
        foreach (var wait in SlideItemsIn(0.5f)) yield return wait;
        finishedOp = true;
    }

    private void HidePictures()
    {
        foreach (var key in PictureKeys) images.GetValueOrDefault(key)?.Fade(0f, 0);
        texts.GetValueOrDefault("Version")?.Fade(0f, 0);
        texts.GetValueOrDefault("Mode")?.Fade(0f, 0);
    }

    /// <summary>The heroine glides in from the right, then the logo, the copyright, her shadow and the labels.</summary>
    private IEnumerable<WaitSeconds> ShowPictures()
    {
        if (images.GetValueOrDefault("Chara") is { } chara)
        {
            // Kept across calls, so a second showing cannot take a shifted position for home. With
            // home at x = 100 she starts at 180 and glides back to 100 in one second.
            var home = _charaHome ??= chara.Transform.LocalPosition;
            chara.Fade(1f, 1f);
            chara.Transform.LocalPosition = home + new Vector3(80f, 0f, 0f);
            chara.Transform.MoveLocalX(home.X, 1f);
        }
        yield return new WaitSeconds(0.75f);
        images.GetValueOrDefault("Title")?.Fade(1f, 0.75f);
        yield return new WaitSeconds(0.25f);
        images.GetValueOrDefault("Copyright")?.Fade(1f, 0.5f);
        yield return new WaitSeconds(0.35f);

        SystemManager.configButton?.MoveLocalY(ButtonShownY, 0.5f);
        // Uses the stored home, not her live position. The waits so far add up to 1.35 s, so her
        // one-second glide is over and the shadow lands 8 units left of and below where she rests.
        if (images.GetValueOrDefault("Chara_BG") is { } shadow && _charaHome is { } at)
        {
            shadow.Transform.LocalPosition = at + new Vector3(-8f, -8f, 0f);
            shadow.Fade(0.5f, 0.5f);
        }
        texts.GetValueOrDefault("Version")?.Fade(1f, 0.5f);
        texts.GetValueOrDefault("Mode")?.Fade(1f, 0.5f);
    }

    /// <summary>
    /// The waits space the starts 0.05 s apart and do not cover the slides themselves: with a
    /// duration of 0.5 the last item is still moving for about 0.45 s after the loop ends.
    /// </summary>
    private IEnumerable<WaitSeconds> SlideItemsIn(float duration)
    {
        for (var i = 0; i < MenuItems; i++)
        {
            parts.GetValueOrDefault(ItemKey(i))?.MoveLocalX(ItemShownX, duration);
            yield return new WaitSeconds(0.05f);
        }
    }

    /// <summary>Shows the update notice when the download site names a newer version; silent when it cannot be asked.</summary>
    private void CheckLatestVersion() => ApiClient.GetLatestVersion(text =>
    {
        if (IsNewer(text, AppVersion.Current))
            Runtime.Find("Canvas/TitleScene/UpdateInfo", includeInactive: true)?.Transform.MoveLocal(new Vector3(56f, -73.5f, 0f), 0);
    });

    /// <summary>
    /// Versions compare part by part ("1.10" is newer than "1.9", "1.0" and "1.0.0" are the same); text that is no
    /// version never counts as newer.
    /// </summary>
    public static bool IsNewer(string latest, string current)
    {
        // Version leaves absent parts at -1, which would make "1.0" older than "1.0.0"; raising
        // them to 0 makes both 1.0.0.0. Version.TryParse also refuses a lone number, so "2" takes
        // the integer branch and becomes 2.0.0.0.
        static Version? Parse(string text) => Version.TryParse(text.Trim(), out var v)
            ? new Version(v.Major, v.Minor, Math.Max(v.Build, 0), Math.Max(v.Revision, 0))
            : int.TryParse(text.Trim(), out var major) && major >= 0 ? new Version(major, 0, 0, 0) : null;
        return Parse(latest) is { } l && Parse(current) is { } c && l > c;
    }
}
