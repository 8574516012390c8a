/*
 * Drives the heroine's numbered BossEvent steps directly, without walking her into their trigger
 * areas, and checks the state, camera, music and timing each leaves. BossSequenceTests covers
 * single steps and the ending in a PlayScene, BossStoryTests the steps that tell a story, and
 * BossVictoryTests the level changes after a win, which need real levels and many frames.
 * FakeSkyBoss takes the last boss's place and records the calls it gets. Steps can be called more
 * than once in play, so several tests first change what a step sets and then call it again to see
 * whether it acts.
 */
using System.Numerics;
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>The heroine's boss-event steps: what each does once, what repeating it does, the glide, the ending's timing.</summary>
public sealed class BossSequenceTests : IDisposable
{
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    private PlayerAgent Player => _play.Player;
    private static string Music => SystemManager.Instance!.BGMSource!.CueName!;

    /// <summary>A stand-in last boss under the actors.</summary>
    private FakeSkyBoss SkyBoss()
    {
        // Placed under the actors' root and handed to the player, because the sequences reach the
        // last boss through Player.boss4.
        var boss = GameObject.Create("FakeBoss4", TestActors.AgentRoot(_play)).AddComponent<FakeSkyBoss>();
        Player.boss4 = boss;
        return boss;
    }

    [Theory]
    // boss, the arena height the camera locks on
    [InlineData(1, 196f)]
    [InlineData(2, 366f)]
    [InlineData(3, 571f)]
    public void An_arrival_locks_the_camera_on_the_arena_and_starts_the_fight_with_its_music(int boss, float arena)
    {
        (Player.eventMode, Player.isWarpAvailable) = (true, false);
        // eventMode and isWarpAvailable were set to the opposite of what an arrival leaves, so the
        // assertions show that the step itself changed them.
        Action arrive = boss switch { 1 => Player.BossEvent1_2, 2 => Player.BossEvent2_2, _ => Player.BossEvent3_2 };
        arrive();

        var (state, story) = boss switch { 1 => (Player.boss1State, Player.boss1Event), 2 => (Player.boss2State, Player.boss2Event), _ => (Player.boss3State, Player.boss3Event) };
        Assert.Equal((1, 1, arena, true), (state, story, Player.cameraOffset, Player.cameraFixed));
        Assert.Equal((false, true, true, "BGM03"), (Player.eventMode, Player.isWarpAvailable, Player.isRightDir, Music));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, PlayerAgent.PitFallTime)]
    public void Entering_the_arena_floor_again_after_the_arrival_only_extends_a_fall_after_a_fatal_hit(bool dead, float falling)
    {
        Player.BossEvent1_2();
        Assert.Equal((1, 1, true, 196f, "BGM03"), (Player.boss1State, Player.boss1Event, Player.cameraFixed, Player.cameraOffset, Music));
        Assert.True(Player.isRightDir);

        // Changed since, so a second arrival would show.
        SystemManager.PlayBGM("BGM01");
        (Player.cameraOffset, Player.cameraFixed, Player.isWarpAvailable) = (0f, false, false);
        Player.isDead = dead;
        Player.BossEvent1_2();

        // The second call leaves the camera, warp and music as the test changed them. Only
        // fallingTime may differ: PitFallTime when she is dead, 0 when she is alive.
        Assert.Equal((1, 0f, false, false, "BGM01"), (Player.boss1State, Player.cameraOffset, Player.cameraFixed, Player.isWarpAvailable, Music));
        Assert.Equal(falling, Player.fallingTime);
    }

    [Theory]
    // the pit step, whether the fight runs, dead, the fall it leaves
    [InlineData(1, 1, true, PlayerAgent.PitEndFallTime)]
    [InlineData(1, 1, false, 0f)]
    [InlineData(1, 2, true, 0f)]
    [InlineData(2, 1, true, PlayerAgent.PitEndFallTime)]
    [InlineData(3, 0, true, PlayerAgent.PitEndFallTime)]
    public void The_pit_under_an_arena_ends_a_fatal_fall_while_its_fight_runs(int boss, int state, bool dead, float falling)
    {
        (Player.boss1State, Player.boss2State, Player.boss3State) = (boss == 1 ? state : 0, boss == 2 ? state : 0, boss == 3 ? state : 0);
        Player.isDead = dead;
        // The third boss's pit step is BossEvent3_8, which breaks the numbering of the other two.
        // The fall is extended only if she is dead and that boss's state is 1; a beaten boss,
        // state 2, leaves it at 0.
        Action step = boss switch { 1 => Player.BossEvent1_3, 2 => Player.BossEvent2_3, _ => Player.BossEvent3_8 };
        step();
        Assert.Equal(falling, Player.fallingTime);
    }

    [Fact]
    public void The_sky_warp_and_the_sky_arrival_do_nothing_while_the_last_battle_runs()
    {
        var boss = SkyBoss();
        // A boss4Event of 1 marks the battle as running and makes both steps return without
        // effect; 0 and 2, tried in the next test, let them through.
        Player.boss4Event = 1;
        var at = Player.GetPosition();
        Player.BossEvent4_3();
        Player.BossEvent4_4();

        Assert.Equal((false, 0f, true), (Player.eventMode, Player.warpPosTime, Player.isWarpAvailable));
        Assert.Equal(at, Player.GetPosition());
        Assert.Empty(boss.Calls);
    }

    [Theory]
    // the last boss's story before the arrival (2: told before a continue)
    [InlineData(0)]
    [InlineData(2)]
    public void The_sky_arrival_places_her_in_the_arena_and_starts_the_battle(int story)
    {
        var boss = SkyBoss();
        Player.boss4Event = story;
        Player.BossEvent4_3();
        // The warp step only closes the controls and sets a 1 s timer. The arrival is called
        // directly afterwards, so it must not depend on that timer having run out.
        Assert.Equal((true, false, 1f), (Player.eventMode, Player.isWarpAvailable, Player.warpPosTime));
        Player.BossEvent4_4();

        Assert.Equal(PlayerAgent.SkyArrivalPlace, Player.GetPosition());
        Assert.Equal(830f, _play.Runtime.Find("MainCamera")!.Transform.Position.Y);
        Assert.Equal((1, "BGM08", false), (Player.boss4Event, Music, Player.eventMode));
        Assert.Equal(["BeginBattle"], boss.Calls);
    }

    [Fact]
    public void The_ending_runs_its_stages_after_1_1_and_3_seconds_of_physics_time_held_by_the_pause_but_not_by_aiming()
    {
        var boss = SkyBoss();
        // As the prayer leaves it when it completes.
        (Player.boss4State, Player.boss5DeadTime, Player.boss5DeadCtr) = (2, 1f, 1);
        var start = MainSceneController.GlobalTime;
        // 25 steps use up half of the first second. The 40 paused steps must not count, so the
        // first stage falls due 25 steps into the aiming, and the 250 steps after it leave room
        // for the remaining 1 s and 3 s.
        _play.Frames(25);
        _play.Controller.isPause = true;
        _play.Frames(40);
        Assert.Empty(boss.Calls);
        _play.Controller.isPause = false;
        // The first stage falls due while the player aims.
        _play.Controller.isCalcMode = true;
        _play.Frames(50);
        _play.Controller.isCalcMode = false;
        _play.Frames(250);

        Assert.Equal(["Die2", "RecoverSky", "Die"], boss.Calls);
        // Puts the start time in front of the recorded times and subtracts neighbours, which turns
        // moments such as 1, 2 and 5 s after the start into the lengths 1, 1 and 3.
        var lengths = boss.Times.Zip(boss.Times.Prepend(start), (t, before) => t - before).ToArray();
        // A countdown of float steps may land one step late.
        foreach (var (length, expected) in lengths.Zip(new[] { 1f, 1f, 3f }))
            Assert.InRange(length, expected - 0.001f, expected + PlayScene.Step + 0.001f);
        Assert.Equal((0, 0f), (Player.boss5DeadCtr, Player.boss5DeadTime));
        Assert.False(_play.Controller.prayChara!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_praying_heroine_fades_in_sliding_to_the_right_of_centre_then_drifts_left_and_fades_out()
    {
        SkyBoss();
        var picture = _play.Controller.prayChara!;
        (Player.boss4State, Player.boss5DeadTime, Player.boss5DeadCtr) = (2, 0f, 1);
        _play.Frames(1);
        Assert.True(picture.GameObject.ActiveSelf);
        Assert.Equal(0f, picture.Alpha, 1);
        // 50 steps, or 1 s, after the first stage she has slid into place and is fully visible.
        // The next 51 cover the second in which she drifts and fades, with one step spare for
        // float rounding; by then the second stage has passed as well, hence the counter of 3.
        _play.Frames(49);
        Assert.Equal((PlayerAgent.PrayCharaShownX, 1f), (picture.Transform.LocalPosition.X, picture.Alpha));
        _play.Frames(51);

        Assert.Equal((PlayerAgent.PrayCharaLeftX, 0f), (picture.Transform.LocalPosition.X, picture.Alpha));
        Assert.Equal(3, Player.boss5DeadCtr);
    }

    [Fact]
    public void The_second_ending_stage_bursts_above_the_boss_and_reports_it_beaten()
    {
        var boss = SkyBoss();
        boss.Transform.Position = new Vector3(0, 850, 0);
        (Player.boss4State, Player.boss5DeadTime, Player.boss5DeadCtr) = (2, 0f, 2);
        _play.Frames(1);

        // The burst appears 5 above the boss, at 855 for a boss at 850, so it follows the boss's
        // position and not a fixed place.
        Assert.Equal(new Vector3(0, 855, 0), _play.Runtime.Find("/MainScene/Agent/Boss5DeadEffect")!.Transform.Position);
        Assert.Contains(_play.Runtime.Effects.Live, h => h.Position == new Vector3(0, 855, 0) && h.Scale == PlayerAgent.HolyBurstScale);
        Assert.True(_play.Controller.isForceWatchStop);
        Assert.Equal((3, PlayerAgent.EndingStage3Time), (Player.boss5DeadCtr, Player.boss5DeadTime));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_fall_out_of_the_sky_arena_covers_the_screen_then_drops_her_back_in_from_above(int battle, bool handled)
    {
        var boss = SkyBoss();
        Player.boss4State = battle;
        Player.Transform.Position = new Vector3(0f, -400f, 0f);
        // As a fatal hit in a boss fight leaves her.
        (Player.isDead, Player.fallingTime) = (true, PlayerAgent.BossDeathFallTime);
        var flash = _play.Runtime.Find(MainSceneController.FlashImagePath)!.GetComponent<UIImage>()!;
        // Half a second before the fall would end (65 steps), the screen is covered and the fall lasts a second more.
        _play.Frames(70);
        Assert.Equal(handled, Player.fadeBoss4);
        // After 70 steps, or 1.4 s, an unhandled fall has 0.4 s left, so it started at 1.8 s. A
        // handled one was given SkyFadedFallTime on the way and has since lost 4 steps of it.
        Assert.Equal(handled ? PlayerAgent.SkyFadedFallTime - 4 * PlayScene.Step : 0.4f, Player.fallingTime, 3);
        _play.Frames(50);

        // With no battle running the fall simply ends: the sky is not cleared and she is not moved
        // back, so the checks on her new place do not apply.
        Assert.Equal(handled ? ["RecoverSky"] : [], boss.Calls);
        Assert.False(Player.fadeBoss4);
        if (!handled) return;
        Assert.Equal(0f, Player.GetPosition().X, 3);
        Assert.InRange(Player.GetPosition().Y, 773f, 775f);
        Assert.True(_play.PlayerBody.Velocity.Y < 0f);
        _play.Frames(30);
        Assert.Equal(0f, flash.Alpha, 2);
    }

    [Fact]
    public void The_warp_glide_carries_her_sideways_to_its_mark_and_leaves_her_height_to_the_flight()
    {
        Player.Transform.Position = new Vector3(4f, -400f, 0f);
        _play.PlayerBody.Velocity = Vector2.Zero;
        Player.BossEvent1_1();
        var body = _play.PlayerBody;
        for (var i = 0; i < 50; i++)
        {
            var y = Player.GetPosition().Y;
            // Comparing each step's height with her own velocity catches a glide that also steers
            // her vertically, which a check of the end position alone could miss.
            _play.Frames(1);
            // The body moved by its own new speed: nothing pulled its height.
            Assert.Equal(y + body.Velocity.Y * PlayScene.Step, Player.GetPosition().Y, 3);
        }

        Assert.Equal(-6f, Player.GetPosition().X, 2);
        Assert.InRange(Player.GetPosition().Y, -400f + 15f, -400f + 35f);
        Assert.True(body.Velocity.Y > 0f);
        Assert.True(Player.eventMode);
    }

    [Fact]
    public void The_warp_sound_is_not_repeated_within_a_second()
    {
        var se = Player.GameObject.GetComponents<SoundSource>()[0];
        Player.BossEvent4_1();
        Assert.Equal("Warp", se.CueName);
        // A different cue on the same source acts as a marker: the second call at once must leave
        // it, and the one after 51 steps, 1.02 s, must replace it.
        se.Play("Jump_01");
        Player.BossEvent4_1();
        Assert.Equal("Jump_01", se.CueName);
        _play.Frames(51);
        Player.BossEvent4_1();
        Assert.Equal("Warp", se.CueName);
    }

    [Fact]
    public void A_cut_scene_blow_throws_her_back_a_moment_later_and_stops_her_after_a_second_and_a_half()
    {
        Player.Transform.Position = new Vector3(0f, -400f, 0f);
        _play.PlayerBody.GravityScale = 0f;
        // With gravity off and no starting speed, the velocity read later comes from the blow and
        // her drag alone.
        _play.PlayerBody.Velocity = Vector2.Zero;
        Player.EventBack();
        _play.Frames(5);
        // 0.1 s in, her facing is already forced but she has not been thrown yet; the throw shows
        // in the next check, at 0.3 s.
        Assert.Equal((Vector2.Zero, true), (_play.PlayerBody.Velocity, Player.isForceDir));
        _play.Frames(10);
        // Only her drag has worked on it since.
        Assert.InRange(_play.PlayerBody.Velocity.X, PlayerAgent.EventBackVelocity.X, PlayerAgent.EventBackVelocity.X * 0.98f);
        _play.Frames(62);

        // 5 + 10 + 62 steps are 1.54 s, just past the second and a half after which the blow lets
        // go of her.
        Assert.Equal((Vector2.Zero, false), (_play.PlayerBody.Velocity, Player.isForceDir));
    }
}

/// <summary>The boss sequences' stories with story events shown.</summary>
public sealed class BossStoryTests
{
    /// <summary>
    /// The music is shared through SystemManager and outlives a scene, so a test has to start a
    /// known cue before it checks which one plays.
    /// </summary>
    private static string Music => SystemManager.Instance!.BGMSource!.CueName!;

    [Theory]
    // boss, its story before the arrival, whether the intro is told, the music right after the arrival
    [InlineData(2, 0, true, "BGM01")]
    [InlineData(2, 1, false, "BGM03")]
    // The third intro does not start the fight music itself either.
    [InlineData(3, 0, true, "BGM01")]
    public void An_arena_tells_its_intro_once_and_the_fight_music_starts_when_it_ends_or_at_once_after_a_continue(int boss, int story, bool intro, string music)
    {
        using var scene = new StoryScene();
        var p = scene.Play.Player;
        SystemManager.PlayBGM("BGM01");
        // A game over in the fight reset its state; the story stays as it was.
        if (boss == 2) (p.boss2State, p.boss2Event) = (0, story);
        else (p.boss3State, p.boss3Event) = (0, story);
        Action arrive = boss == 2 ? p.BossEvent2_2 : p.BossEvent3_2;
        arrive();

        // The fight state is 1 in every case, even while the intro is still being told; only the
        // music waits for the story to end.
        Assert.Equal((1, intro, music), (boss == 2 ? p.boss2State : p.boss3State, scene.Events.eventMode, Music));
        if (intro)
        {
            scene.TapThrough();
            Assert.Equal("BGM03", Music);
        }
        // The story counts as told whichever way the arrival went, so another arrival would skip
        // the intro.
        Assert.Equal(1, boss == 2 ? p.boss2Event : p.boss3Event);
    }

    [Fact]
    public void The_closing_story_plays_to_the_ending_music_and_only_its_end_clears_the_run()
    {
        using var scene = new StoryScene();
        var c = scene.Play.Controller;
        scene.Play.Player.BossEvent5_2();

        Assert.Equal(("BGM09", true), (Music, scene.Events.eventMode));
        scene.Frames(30);
        // 30 steps into the story the clock still runs and no record update has begun, which shows
        // that starting the story does not count as clearing the game.
        Assert.Equal((false, MainSceneController.RecordIdle), (c.isWatchStop, c.updateRecordState));
        scene.TapThrough();

        Assert.True(c.isWatchStop);
        Assert.NotEqual(MainSceneController.RecordIdle, c.updateRecordState);
    }
}

/// <summary>The stages of a boss fight from its victory to the next stage, on the real levels.</summary>
public sealed class BossVictoryTests
{
    [Theory]
    // boss, levels loaded once the exit warp shows, the scenery base put on the default layer then
    [InlineData(1, new[] { 1, 2 }, null)]
    [InlineData(2, new[] { 2, 3 }, null)]
    [InlineData(3, new[] { 3, 4 }, "Level3Base2")]
    public void A_victory_swaps_the_levels_then_refills_her_health_and_shows_the_exit_warp(int boss, int[] levels, string? baseReset)
    {
        using var run = new StageRun(boss, monsters: false);
        var p = run.Player;
        (p.MaxHP, p.HP) = (4, 1);
        Action victory = boss switch { 1 => p.BossEvent1_4, 2 => p.BossEvent2_4, _ => p.BossEvent3_4 };
        victory();
        Assert.Equal((true, "BGM05"), (p.forceInvincible, SystemManager.Instance!.BGMSource!.CueName));
        // With story events off the first boss's victory ends at once; the others wait for their levels.
        Assert.Equal(boss != 1, run.Controller.isForceWatchStop);

        var warp = run.Runtime.Find($"Stage{boss}/Events/Boss{boss}Warp", includeInactive: true)!;
        // Level changes take a varying number of frames, so the loop waits for the warp to appear
        // and gives up after 300; the assertion below then reports the failure.
        for (var i = 0; i < 300 && !warp.ActiveSelf; i++) run.Frames(1);

        Assert.True(warp.ActiveSelf);
        // The victory leaves her invincible on purpose of the sequence: the flag is still set here
        // and is cleared only when the next stage opens.
        Assert.Equal((4, false, true), (p.HP, run.Controller.isForceWatchStop, p.forceInvincible));
        Assert.Equal(levels, Enumerable.Range(1, 4).Where(run.Controller.IsLoaded));
        // Layer 0 is the default layer, so the scenery base no longer sits on the layer that shows
        // it as the stage's background.
        if (baseReset != null) Assert.Equal(0, run.Runtime.Find(baseReset, includeInactive: true)!.Layer);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_play_clock_stands_from_a_victory_until_the_exit_warp_opens_and_then_runs_again(int boss)
    {
        using var run = new StageRun(boss, monsters: false);
        var c = run.Controller;
        var warp = run.Runtime.Find($"Stage{boss}/Events/Boss{boss}Warp", includeInactive: true)!;
        run.Frames(5);
        var clock = c.elapsedTime;

        (boss == 2 ? (Action)run.Player.BossEvent2_4 : run.Player.BossEvent3_4)();
        for (var i = 0; !warp.ActiveSelf; i++)
        {
            Assert.True(i < 300, "the exit warp did not open");
            run.Frames(1);
            // The clock is compared only while the warp is still hidden, since it may already
            // advance in the step that opens it.
            if (!warp.ActiveSelf) Assert.Equal(clock, c.elapsedTime);
        }
        var resumed = c.elapsedTime;
        run.Frames(50);

        // 50 steps of 0.02 s must add exactly the 1 s that passed, so the clock resumes where it
        // stood without catching up the wait.
        Assert.Equal(resumed + 1f, c.elapsedTime, 3);
    }

    [Theory]
    // boss, the stage opened, its music, the scenery base shown after its story (none for stage 2)
    [InlineData(1, 2, "BGM04", null)]
    [InlineData(2, 3, "BGM06", "Level3Base")]
    [InlineData(3, 4, "BGM07", "Level4Base")]
    public void The_next_stage_opens_once_with_a_checkpoint_its_music_and_its_scenery(int boss, int stage, string music, string? scenery)
    {
        using var run = new StageRun(boss, monsters: false);
        var p = run.Player;
        if (stage >= 3)
        {
            var added = false;
            // The scenery and places of stages 3 and 4 are in levels a fresh run does not hold
            // yet. Loading finishes frames later and reports through the callback, so the test
            // steps until then.
            run.Controller.AddLevel(stage == 3 ? 3 : 4, () => added = true);
            for (var i = 0; i < 300 && !added; i++) run.Frames(1);
        }
        // Recreates what a victory leaves: an invincible heroine, and below it a beaten boss,
        // state 2, whose story has been told.
        p.forceInvincible = true;
        if (boss == 1) (p.boss1State, p.boss1Event) = (2, 1);
        if (boss == 2) (p.boss2State, p.boss2Event) = (2, 1);
        if (boss == 3) (p.boss3State, p.boss3Event) = (2, 1);
        Action opening = boss switch { 1 => p.BossEvent1_6, 2 => p.BossEvent2_6, _ => p.BossEvent3_6 };
        opening();
        // The opening clears the invincibility when it has finished, so this flag tells the test
        // when the remaining results can be read.
        for (var i = 0; i < 300 && p.forceInvincible; i++) run.Frames(1);

        Assert.False(p.forceInvincible);
        Assert.Equal(music, SystemManager.Instance!.BGMSource!.CueName);
        Assert.Equal(boss, SystemManager.userInfoContinue!.continue_state);
        if (scenery != null) Assert.Equal(MainSceneController.ShownBaseLayer, run.Runtime.Find(scenery, includeInactive: true)!.Layer);
        if (boss == 3)
        {
            // Opening the fourth stage also drops the level of the third and moves her to the new
            // start, near X 2 and Y 606.
            Assert.False(run.Controller.IsLoaded(3));
            Assert.Equal(2f, p.GetPosition().X, 1);
            Assert.InRange(p.GetPosition().Y, 605f, 607f);
        }

        // Standing in the area again opens nothing more.
        SystemManager.PlayBGM("BGM05");
        // BGM05 was put on as a marker; a second opening would replace it with the stage's own
        // music.
        opening();
        Assert.Equal("BGM05", SystemManager.Instance!.BGMSource!.CueName);
    }
}

/// <summary>A last boss that only notes the heroine's calls, and the world time (physics time while not paused) of each.</summary>
public sealed class FakeSkyBoss : IAgent, ISkyBoss
{
    /// <summary>
    /// Calls and Times are filled together by Note, so the same index in both belongs to one call.
    /// Fill them nowhere else, or the ending's lengths would be measured between the wrong calls.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<float> Times = new();

    private void Note(string call)
    {
        Calls.Add(call);
        Times.Add(MainSceneController.GlobalTime);
    }

    public void BeginBattle() => Note("BeginBattle");
    public void RecoverSky() => Note("RecoverSky");
    public void Die() => Note("Die");
    public void Die2() => Note("Die2");

    public override void Initialize() { }
    public override void Proc() { }
    public override void Draw() { }
    public override void Sleep() { }
    public override void WakeUp() { }
    public override void KeepPosition() { }
}
