using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The boss panel: during a fight it slides in with the boss's portrait and a hit-point bar; in the last fight's
/// prayer stage the same bar shows how far the prayer has got. Outside a fight, and while a story event runs, it is
/// parked off screen, and its entry (with the encounter slash) runs again when the fight resumes.
/// </summary>
public sealed partial class MainSceneController
{
    public const string BossPanelPath = "/CanvasBase/Canvas/MainScene/Boss";
    /// <summary>The bar's length at full hit points, in its own units, and its thickness.</summary>
    public const int BossBarWidth = 960;
    public const float BossBarHeight = 16f;
    public const float BossPanelShownX = 0f;
    public const float BossPanelParkedX = 400f;
    /// <summary>The shown bar runs toward its target this fast, then settles one unit a frame.</summary>
    public const int BossBarRunStep = 10;
    public const string BossBarTexture = "ui/boss_bar.png";
    public const string PrayerBarTexture = "ui/pray_bar.png";

    /// <summary>The praying heroine shown over the sky at the end of the last fight.</summary>
    public UIImage? prayChara = null;
    /// <summary>The panel was shown in the previous frame.</summary>
    public bool prevBossMode;
    /// <summary>The bar's shown length (0 … <see cref="BossBarWidth"/>).</summary>
    public int viewHPWidth;

    /// <summary>The panel runs its entry again next frame (the prayer stage changes what it shows).</summary>
    public void ForceBossViewReset() => prevBossMode = false;

    private void CacheBossPanel()
    {
        CachePart("Boss", BossPanelPath);
        foreach (var (key, name) in new[] { ("Boss1", "Boss1"), ("Boss2", "Boss2"), ("Boss3", "Boss3"), ("Boss4", "Boss4"), ("Pray", "Pray"), ("LabelBoss", "labelBoss"), ("BossHP", "HP"), ("BossMaxHP", "MaxHP") })
            if (Runtime.Find(BossPanelPath + "/" + name, includeInactive: true)?.GetComponent<UIImage>() is { } image) images[key] = image;
        parts.GetValueOrDefault("Boss")?.MoveLocalX(BossPanelParkedX, 0);
        foreach (var key in new[] { "Boss1", "Boss2", "Boss3", "Boss4", "LabelBoss", "Pray" }) SetImageAlpha(key, 0f);
        ShowBar(prayer: false);
    }

    /// <summary>Each frame: which fight the panel shows (if any), its entry when it appears, and the bar's run toward its target.</summary>
    public void UpdateBossPanel()
    {
        if (_player is not { } p) return;
        var target = 0;
        var shown = true;
        var free = !InEventMode;
        if (p.boss1State == 1 && free)
        {
            if (!prevBossMode) EnterBossPanel(encounter: true, ("Boss1", 1f), ("Boss2", 0f), ("LabelBoss", 1f));
            target = BarOf(p.boss1);
        }
        else if (p.boss2State == 1 && free)
        {
            if (!prevBossMode) EnterBossPanel(encounter: true, ("Boss1", 0f), ("Boss2", 1f), ("LabelBoss", 1f));
            target = BarOf(p.boss2);
        }
        else if (p.boss3State == 1 && free)
        {
            if (!prevBossMode) EnterBossPanel(encounter: true, ("Boss2", 0f), ("Boss3", 1f), ("LabelBoss", 1f));
            target = BarOf(p.boss3);
        }
        else if (p.boss4State == 1 && free)
        {
            if (!prevBossMode)
            {
                // With its hit points gone the last boss can only be prayed down: the prayer takes the portrait's place.
                var e = p.boss4 is { HP: not 0 } ? 1f : 0f;
                EnterBossPanel(encounter: e == 1f, ("Boss3", 0f), ("Boss4", e), ("LabelBoss", e), ("Pray", 1f - e));
            }
            target = p.boss5State == 1 ? p.pray * BossBarWidth / PlayerAgent.PrayerSteps : BarOf(p.boss4);
        }
        else
        {
            shown = false;
            if (prevBossMode) parts.GetValueOrDefault("Boss")?.MoveLocalX(BossPanelParkedX, 0);
            prevBossMode = false;
        }
        var before = viewHPWidth;
        viewHPWidth = StepBar(viewHPWidth, target);
        if (shown && viewHPWidth != before) ShowBar(p.boss4State == 1 && p.boss5State == 1);
    }

    private void EnterBossPanel(bool encounter, params (string Image, float Alpha)[] alphas)
    {
        if (encounter) BossEncount();
        foreach (var (key, alpha) in alphas) SetImageAlpha(key, alpha);
        parts.GetValueOrDefault("Boss")?.MoveLocalX(BossPanelShownX, 0);
        prevBossMode = true;
    }

    private static int BarOf(IAgent? boss) => boss is { MaxHP: > 0 } b ? b.HP * BossBarWidth / b.MaxHP : 0;

    /// <summary>Ten units a frame while far from the target, then one.</summary>
    public static int StepBar(int shown, int target)
    {
        if (shown > target + BossBarRunStep) return shown - BossBarRunStep;
        if (shown < target - BossBarRunStep) return shown + BossBarRunStep;
        if (shown > target) return shown - 1;
        if (shown < target) return shown + 1;
        return shown;
    }

    /// <summary>The bar grows from the left end of its frame ("MaxHP"), in the prayer's colour while it counts the prayer.</summary>
    private void ShowBar(bool prayer)
    {
        if (images.GetValueOrDefault("BossHP") is not { } bar) return;
        var rect = bar.Rect;
        rect.SizeTo(new Vector2(viewHPWidth, BossBarHeight), 0);
        bar.Texture = prayer ? PrayerBarTexture : BossBarTexture;
        if (images.GetValueOrDefault("BossMaxHP")?.Rect is not { } frame) return;
        var scale = bar.Transform.LocalScale.X;
        var left = frame.LocalPosition.X - frame.Size.X * frame.Transform.LocalScale.X / 2f;
        rect.LocalPosition = rect.LocalPosition with { X = left + viewHPWidth * scale / 2f };
    }

    private void SetImageAlpha(string key, float alpha) => images.GetValueOrDefault(key)?.Fade(alpha, 0);
}
