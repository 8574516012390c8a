using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The boss panel: which portrait it shows for which fight, its entry with the encounter slash, and the bar's run.</summary>
public sealed class BossPanelTests : IDisposable
{
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    private MainSceneController C => _play.Controller;
    private PlayerAgent Player => _play.Player;
    private UIRect Panel => _play.Runtime.Find(MainSceneController.BossPanelPath)!.GetComponent<UIRect>()!;
    private float Alpha(string image) => _play.Runtime.Find(MainSceneController.BossPanelPath + "/" + image)!.GetComponent<UIImage>()!.Alpha;
    private UIRect Bar => _play.Runtime.Find(MainSceneController.BossPanelPath + "/HP")!.GetComponent<UIRect>()!;
    private static string SystemSound => SystemManager.Instance!.SystemSESource!.CueName!;

    private T Boss<T>(int hp, int maxHp) where T : IAgent, new()
    {
        var boss = GameObject.Create("FakeBoss", TestActors.AgentRoot(_play)).AddComponent<T>();
        (boss.MaxHP, boss.HP) = (maxHp, hp);
        return boss;
    }

    /// <summary>
    /// The agent and its state are set together, since the panel needs both: state 1 means the
    /// fight runs, and the agent supplies the hit points.
    /// </summary>
    private void Fight(int boss, IAgent agent)
    {
        switch (boss)
        {
            case 1: (Player.boss1, Player.boss1State) = (agent, 1); break;
            case 2: (Player.boss2, Player.boss2State) = (agent, 1); break;
            case 3: (Player.boss3, Player.boss3State) = (agent, 1); break;
            default: (Player.boss4, Player.boss4State) = (agent, 1); break;
        }
    }

    [Theory]
    // the fight, the boss's hit points of 8, the images shown, the bar's target, whether the encounter slash plays
    [InlineData(1, 8, new[] { "Boss1", "labelBoss" }, 960, true)]
    [InlineData(2, 4, new[] { "Boss2", "labelBoss" }, 480, true)]
    [InlineData(3, 1, new[] { "Boss3", "labelBoss" }, 120, true)]
    [InlineData(4, 3, new[] { "Boss4", "labelBoss" }, 360, true)]
    [InlineData(4, 0, new[] { "Pray" }, 0, false)]
    public void A_fight_brings_the_panel_in_with_its_portrait_and_a_bar_of_the_bosss_hit_points(int boss, int hp, string[] shown, int target, bool encounter)
    {
        // Leaves a known cue behind, so a case without the encounter slash can be told by the cue
        // still being there.
        SystemManager.PlaySystemSE("CursorOK");
        Fight(boss, Boss<DummyAgent>(hp, 8));
        _play.Frames(150);

        Assert.Equal(0f, Panel.LocalPosition.X);
        foreach (var image in new[] { "Boss1", "Boss2", "Boss3", "Boss4", "Pray", "labelBoss" })
            Assert.Equal(shown.Contains(image) ? 1f : 0f, Alpha(image));
        // The full bar is 960 wide, so 3 of 8 hit points give 960 * 3 / 8 = 360.
        Assert.Equal(target, C.viewHPWidth);
        Assert.Equal(encounter ? "Encount" : "CursorOK", SystemSound);
    }

    [Fact]
    public void The_bar_runs_ten_units_a_frame_and_settles_one_at_a_time_growing_from_its_left_end()
    {
        Fight(1, Boss<DummyAgent>(8, 8));
        var left = Bar.LocalPosition.X - Bar.Size.X * Bar.Transform.LocalScale.X / 2f;
        var widths = new List<int>();
        for (var i = 0; i < 110; i++)
        {
            _play.Frames(1);
            widths.Add(C.viewHPWidth);
        }

        // 95 frames of ten reach 950; the last 10 units then take one frame each, and the final 5
        // frames rest at 960. Together these are the 110 frames sampled.
        Assert.Equal(Enumerable.Range(1, 95).Select(n => 10 * n).Concat(Enumerable.Range(951, 10)).Concat(Enumerable.Repeat(960, 5)), widths);
        Assert.Equal(new System.Numerics.Vector2(960, 16), Bar.Size);
        // The bar is placed by its centre, so it has to move right by half of what it grows for
        // its left end to stay put.
        Assert.Equal(left, Bar.LocalPosition.X - Bar.Size.X * Bar.Transform.LocalScale.X / 2f, 3);
    }

    [Fact]
    public void The_prayer_stage_shows_its_progress_on_the_bar()
    {
        Fight(4, Boss<DummyAgent>(0, 8));
        Player.boss5State = 1;
        Player.pray = 1200;
        _play.Frames(60);

        // 1200 of prayer fills half of the 960, while the boss's 0 hit points would leave the bar
        // empty.
        Assert.Equal(480, C.viewHPWidth);
        Assert.Equal(MainSceneController.PrayerBarTexture, _play.Runtime.Find(MainSceneController.BossPanelPath + "/HP")!.GetComponent<UIImage>()!.Texture);
    }

    [Fact]
    public void A_story_event_parks_the_panel_at_once_and_its_end_brings_it_back_with_the_encounter_slash()
    {
        Fight(2, Boss<DummyAgent>(8, 8));
        _play.Frames(2);
        SystemManager.PlaySystemSE("CursorOK");
        C.eventController!.LoadEventDirectly("EVENTLOCK\nWAIT 300\nEVENTUNLOCK");
        _play.Frames(2);
        Assert.Equal((400f, false), (Panel.LocalPosition.X, C.prevBossMode));
        Assert.Equal("CursorOK", SystemSound);

        _play.Frames(60);
        Assert.Equal((0f, true, "Encount"), (Panel.LocalPosition.X, C.prevBossMode, SystemSound));
    }

    [Fact]
    public void After_the_fight_the_panel_leaves_and_the_hidden_bar_keeps_running_down_for_the_next_fight()
    {
        var boss = Boss<DummyAgent>(8, 8);
        Fight(1, boss);
        _play.Frames(120);
        Player.boss1State = 2;
        _play.Frames(10);

        Assert.Equal(400f, Panel.LocalPosition.X);
        // The count still falls by ten a frame while parked: 960 - 10 * 10 = 860.
        Assert.Equal(860, C.viewHPWidth);
        // Not drawn while parked: the bar keeps the width it had.
        Assert.Equal(960f, Bar.Size.X);
    }

    [Fact]
    public void Resetting_the_view_runs_the_entry_again_while_the_fight_goes_on()
    {
        Fight(4, Boss<DummyAgent>(0, 8));
        _play.Frames(2);
        Assert.Equal(1f, Alpha("Pray"));
        Player.boss4!.HP = 8;
        _play.Frames(2);
        // The portrait is chosen on entry, so giving the boss hit points again does not change it
        // until the view is reset.
        Assert.Equal(1f, Alpha("Pray"));

        C.ForceBossViewReset();
        _play.Frames(1);
        Assert.Equal((1f, 0f), (Alpha("Boss4"), Alpha("Pray")));
    }
}
