using System.Collections;
using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The celebration when a boss falls and when the last one is beaten: a burst of stars and sparkles over the heroine
/// and a banner ("Canvas/MainScene/Banner", one child "…Text" per occasion) that pops in, stays and fades.
/// </summary>
public sealed partial class MainSceneController
{
    public const string BannerPath = "Canvas/MainScene/Banner";
    public const string BossBannerText = "BossText";
    public const string ClearBannerText = "ClearText";
    public const string CelebrationEffect = "Celebrate";
    public const float BannerShownTime = 1.8f;
    public static readonly Vector3 CelebrationRise = new(0f, 2f, 0f);

    // The boss fights already won when last looked at; null until the first frame, so a resumed run does not cheer.
    private int[]? _bossesWon;

    /// <summary>Each frame: a boss fight that has just been won (bosses 1 to 3; the last one cheers through <see cref="Boss4Beat"/>).</summary>
    private void CelebrateBossesWon()
    {
        if (_player is null) return;
        int[] won = [_player.boss1State, _player.boss2State, _player.boss3State];
        var before = _bossesWon;
        _bossesWon = won;
        if (before is null) return;
        for (var i = 0; i < won.Length; i++)
            if (won[i] == 2 && before[i] != 2) Celebrate(BossBannerText);
    }

    /// <summary>The burst over the heroine and the banner with the child text <paramref name="text"/>.</summary>
    public void Celebrate(string text)
    {
        if (_player != null) PlayWorldEffect(CelebrationEffect, _player.GetPosition() + CelebrationRise, Vector3.Zero, false);
        StartRoutine(_coBanner(text));
    }

    private IEnumerator _coBanner(string text)
    {
        if (Runtime.Find(BannerPath, includeInactive: true) is not { } banner || banner.GetComponent<UIRect>() is not { } rect) yield break;
        foreach (var child in banner.Transform.Children)
            if (child.GameObject.Name.EndsWith("Text", StringComparison.Ordinal)) child.GameObject.SetActive(child.GameObject.Name == text);
        rect.Fade(0f, 0);
        rect.Fade(1f, 0.2f);
        banner.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        banner.Transform.ScaleTo(Vector3.One, 0.25f);
        yield return new WaitSeconds(BannerShownTime);
        rect.Fade(0f, 0.4f);
    }
}
