/*
 * Plays stretches of the last boss's fight and checks the order of its attacks, their projectiles,
 * lanes and timing. Fighting puts the boss at given hit points and a given pattern number, which
 * selects the attack it decides on next. Watch then steps the arena and collects a FightLog, whose
 * states, arrivals and dash speeds the longer tests compare; shorter ones step with RunUntil and
 * read the boss directly. Both throw when their step limit runs out, so a stalled fight fails
 * instead of hanging.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The last boss's choice of attacks and how each one plays out.</summary>
public sealed class Boss4PatternTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a fresh
    /// arena and Dispose closes it afterwards.
    /// </summary>
    private readonly Boss4Arena _arena = new();
    private Boss4Monster Boss => _arena.Boss;

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// Reads a public field of the boss by its name. The compiler does not check that name: after a
    /// rename GetField returns null and the call fails at run time.
    /// </summary>
    private GameObject Line(string field) => (GameObject)typeof(Boss4Monster).GetField(field)!.GetValue(Boss)!;

    /// <summary>What one stretch of the fight brought: the states in the order entered, and the projectiles.</summary>
    private sealed class FightLog
    {
        public readonly List<string> States = new();
        public readonly HashSet<IAgent> Seen = new();
        /// <summary>
        /// Pairs each projectile with the step it was first seen on, counted from 1; Seen alone
        /// would lose the timing.
        /// </summary>
        public readonly List<(int Step, IAgent Agent)> Arrivals = new();
        public readonly List<float> DashSpeeds = new();
        public int Steps;
        public int Count<T>() => Seen.OfType<T>().Count();
        /// <summary>
        /// Throws if no such projectile appeared, which fails the test.
        /// </summary>
        public int FirstStep<T>() => Arrivals.First(a => a.Agent is T).Step;
    }

    private FightLog Watch(Func<FightLog, bool> done, int limit)
    {
        var log = new FightLog();
        var last = "";
        _arena.RunUntil(() => done(log), limit, eachStep: () =>
        {
            log.Steps++;
            // Only a change of state is added, so a state lasting many steps counts once, and
            // entering it again after another state counts a second time.
            if (_arena.State is { } s && s != last) log.States.Add(last = s);
            // The type test covers all three projectile kinds before Add runs, and Add returns
            // true only for a new one, so each projectile gets a single arrival.
            foreach (var a in _arena.Controller.Monsters)
                if (a is Boss4Fire1 or Boss4Fire2 or Boss4Rock && log.Seen.Add(a)) log.Arrivals.Add((log.Steps, a));
            var speed = MathF.Abs(Boss.internalVel.X);
            // Logs the signed speed of level dashes, and only when it differs from the last entry.
            // One dash at 40 gives one entry; a dash each way at 50 gives 50 and -50, in either
            // order.
            if (_arena.State == "Attack1_2" && Boss.internalVel.Y == 0f && (log.DashSpeeds.Count == 0 || log.DashSpeeds[^1] != speed * MathF.Sign(Boss.internalVel.X)))
                log.DashSpeeds.Add(speed * MathF.Sign(Boss.internalVel.X));
        });
        return log;
    }

    [Theory]
    [InlineData(5, 3, 40f, 4)]
    [InlineData(4, 5, 40f, 6)]
    public void With_4_or_more_hit_points_it_cycles_volley_side_dash_and_fire_rain(int hp, int fires, float dashSpeed, int shots)
    {
        _arena.Fighting(hp);
        // Stops on entering the volley state for the second time, which closes one full round
        // before the second volley's fireballs exist, so the counts below cover a single round.
        var log = Watch(l => l.States.Count(s => s == "Fire1_1") == 2, 2000);

        // Keeps only the state that opens each attack, dropping the follow-up and idle states
        // between them.
        var attacks = log.States.Where(s => s is "Fire1_1" or "Attack1_1" or "Fire2_1").ToList();
        Assert.Equal(["Fire1_1", "Attack1_1", "Fire2_1", "Fire1_1"], attacks);
        Assert.Equal(fires, log.Count<Boss4Fire1>());
        Assert.Single(log.DashSpeeds);
        // The side it dashes from is left open, so only the size of the speed is compared.
        Assert.Equal(dashSpeed, MathF.Abs(log.DashSpeeds[0]));
        Assert.Equal(shots, log.Count<Boss4Fire2>());
        Assert.Equal(2, log.Count<Boss4Rock>());
        Assert.False(_arena.Moves.GetBool("IsAngry"));
    }

    [Fact]
    public void Angry_it_throws_a_volley_then_a_rain_200_steps_on_and_8_s_after_the_volley_dashes_across_both_ways_at_50()
    {
        _arena.Fighting(3, pattern: 2);
        var log = Watch(l => l.States.Count(s => s == "Fire1_1") == 2, 2000);

        Assert.True(_arena.Moves.GetBool("IsAngry"));
        // Both rain states pass the filter, so a rain entered through Fire2_1 instead of Fire2_3
        // would break the expected order.
        var attacks = log.States.Where(s => s is "Fire1_1" or "Attack1_1" or "Fire2_1" or "Fire2_3").ToList();
        Assert.Equal(["Fire1_1", "Fire2_3", "Attack1_1", "Fire1_1"], attacks);
        Assert.Equal(5, log.Count<Boss4Fire1>());
        Assert.Equal(8, log.Count<Boss4Fire2>());
        Assert.Equal(2, log.Count<Boss4Rock>());
        var volley = log.FirstStep<Boss4Fire1>();
        Assert.InRange(log.FirstStep<Boss4Fire2>() - volley, 199, 201);
        Assert.Equal(2, log.DashSpeeds.Count);
        Assert.Equal(50f, MathF.Abs(log.DashSpeeds[0]));
        // Equal size with opposite sign means the second dash crosses back the way the first one
        // came.
        Assert.Equal(-log.DashSpeeds[0], log.DashSpeeds[1]);
    }

    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(3, 5, 2)]
    [InlineData(1, 8, 1)]
    public void A_volley_aims_one_fireball_at_her_and_spreads_the_rest_over_the_floor(int hp, int count, int spacing)
    {
        _arena.HeroineAt(new Vector3(3.7f, Boss4Arena.FloorTop + 0.8f, 0f));
        _arena.Fighting(hp);
        // Stops on the first step with a live fireball; the count that follows therefore requires
        // the whole volley to appear together.
        _arena.RunUntil(() => _arena.Live<Boss4Fire1>().Count > 0, 200);
        var fires = _arena.Live<Boss4Fire1>();

        Assert.Equal(count, fires.Count);
        var heroineX = _arena.Player.GetPosition().X;
        Assert.Equal(heroineX, fires[0].DestinationPoint.X, 0.05f);
        var landing = fires.Select(f => f.DestinationPoint).ToList();
        Assert.All(landing, p => Assert.Equal(Boss4Monster.VolleyFloor, p.Y));
        // Spacing is judged on whole numbers: her 3.7 counts as 3, so the nearest targets allowed
        // at spacing 2 are 1 and 5. The thirteen whole numbers from -6 to 6 hold at most seven
        // targets two apart, so eight fireballs need spacing 1.
        var targets = new[] { (int)MathF.Truncate(heroineX) }.Concat(landing.Skip(1).Select(p => (int)p.X)).ToList();
        Assert.All(landing.Skip(1), p => Assert.InRange(p.X, -6f, 6f));
        for (var i = 0; i < targets.Count; i++)
            for (var j = i + 1; j < targets.Count; j++)
                Assert.True(Math.Abs(targets[i] - targets[j]) >= spacing, $"{targets[i]} and {targets[j]} closer than {spacing}");
        Assert.All(fires, f => Assert.InRange(f.Bulge, 20f, 40f));
    }

    [Theory]
    [InlineData(5, 4, 2)]
    [InlineData(4, 6, 2)]
    [InlineData(3, 8, 2)]
    [InlineData(0, 10, 0)]
    public void A_fire_rain_shoots_more_the_weaker_it_is_and_tosses_its_two_rocks_only_before_the_second_phase(int hp, int shots, int rocks)
    {
        _arena.Fighting(hp, wait: 1000f);
        // Starts the rain directly through its counter, while the 1000 s wait keeps the boss from
        // choosing another attack.
        Boss.fireCtr = 180;
        // 185 steps outlast the counter's 180. The last shot comes well before that: 50 + 7 * 15 =
        // 155 for eight shots, 50 + 9 * 12 = 158 for ten.
        var log = Watch(l => l.Steps >= 185, 200);

        Assert.Equal(shots, log.Count<Boss4Fire2>());
        Assert.Equal(rocks, log.Count<Boss4Rock>());
        // The first shot comes 50 steps in, each later one 15 (in the second phase 12) after the one before.
        var times = log.Arrivals.Where(a => a.Agent is Boss4Fire2).Select(a => a.Step).ToList();
        var every = hp == 0 ? 12 : 15;
        Assert.Equal(Enumerable.Range(0, shots).Select(k => times[0] + k * every), times);
        // Before the second phase the shots start at one fixed height, 821; in it they start
        // anywhere from 824 to 831 and in a narrower width.
        var band = hp == 0 ? (MinX: -3f, MaxX: 2f, MinY: 824f, MaxY: 831f) : (MinX: -5f, MaxX: 4f, MinY: 821f, MaxY: 821f);
        Assert.All(log.Seen.OfType<Boss4Fire2>(), s =>
        {
            Assert.InRange(s.Transform.Position.X, band.MinX, band.MaxX);
            Assert.InRange(s.Transform.Position.Y, band.MinY, band.MaxY);
        });
        var rockXs = log.Seen.OfType<Boss4Rock>().Select(r => r.Transform.Position.X).ToList();
        // The guard matters because Min and Max throw on an empty list, which is what the second
        // phase leaves.
        if (rocks == 2) Assert.True(rockXs.Min() <= -2f && rockXs.Max() >= 1f, "one rock on each side");
    }

    [Fact]
    public void A_side_dash_warns_of_its_lane_before_it_and_takes_the_warning_away_during_it()
    {
        _arena.Fighting(5, pattern: 1);
        _arena.RunUntil(() => Line("dangerLineH").ActiveSelf, 100);
        // Vector3 is a value type, so this keeps the announced lane even if the line moves later.
        var lane = Line("dangerLineH").Transform.LocalPosition;
        Assert.InRange(lane.Y, 224f, 232f);
        Assert.Equal(Boss4Monster.WarningDepth, lane.Z);

        _arena.RunUntil(() => _arena.State == "Attack1_2", 100);
        // Both heights are local positions, so matching them shows that the boss dashes along the
        // lane it announced.
        Assert.Equal(lane.Y, Boss.Transform.LocalPosition.Y, 0.001f);
        Assert.True(Line("dangerLineH").ActiveSelf);
        var shownFor = _arena.RunUntil(() => !Line("dangerLineH").ActiveSelf, 100);
        // The warning outlives the start of the dash state by about 65 steps, or 1.3 s.
        Assert.InRange(shownFor, 63, 67);
    }

    [Theory]
    // hit points and the first decision: one side dash at 40, or the angry volley ending in two dashes at 50
    [InlineData(5, 1)]
    [InlineData(3, 0)]
    public void After_its_side_dashes_it_turns_back_to_face_the_camera_upright_and_unmirrored(int hp, int pattern)
    {
        _arena.Fighting(hp, pattern);
        var model = Boss.rotateTarget!;
        var picture = model.GetComponent<SpriteRenderer>()!;
        var turnedAside = false;
        _arena.RunUntil(() => _arena.State == "Attack1_2", 1200);
        // The flag gathers any mirroring or lean above 1° over the whole dash. Without it, a model
        // that never turned would pass the upright checks at the end.
        _arena.RunUntil(() => _arena.State != "Attack1_2", 300, eachStep: () => turnedAside |= picture.FlipX || MathF.Abs(model.Transform.LocalEulerAngles.Z) > 1f);
        Assert.True(turnedAside, "the dash turned it along its way");

        // Back above the middle and sinking to rest, with time for the turn to ease out.
        _arena.RunUntil(() => Boss.fallingWait <= 0f, 300);
        _arena.Frames(20);

        Assert.Equal("Idle", _arena.State);
        var lean = model.Transform.LocalEulerAngles.Z;
        // Euler angles can wrap, so a lean of -0.5° may read as 359.5°; taking the shorter way
        // round gives 0.5° in both cases.
        Assert.True(MathF.Min(MathF.Abs(lean), 360f - MathF.Abs(lean)) < 1f, $"leaning {lean}°");
        Assert.False(picture.FlipX);
        Assert.Equal(Boss4Monster.PictureTurn(Boss4Monster.FacingCamera), Boss4Monster.PictureTurn(Boss.rot));
    }

    [Theory]
    [InlineData(30f, 900f)]
    [InlineData(-30f, 700f)]
    [InlineData(2.5f, 827f)]
    public void Aimed_dashes_of_the_second_phase_keep_to_the_arena_whatever_her_place(float x, float y)
    {
        // Without gravity she stays where the test puts her, even far outside the arena, and each
        // step sets her place again.
        _arena.Player.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        _arena.Fighting(0, pattern: 4);
        _arena.Moves.SetBool("IsPhase2", true);
        var aimed = new List<Vector3>();
        var line = Line("dangerLineH2");
        var dashes = 0;
        _arena.RunUntil(() => dashes == 4, 1000, eachStep: () =>
        {
            _arena.HeroineAt(new Vector3(x, y, 0f));
            // dashCtr runs down 3, 2, 1, 0 over the four dashes, and matching it with 3 - dashes
            // counts each one once. A wait above 1.97 s picks the opening steps of a dash's wait.
            if (Boss.dashCtr == 3 - dashes && Boss.animWaitTime > 1.97f && _arena.State is "Attack2" or "Attack2_1" or "Idle2")
            {
                // Only the dashes at counter 2 and 0 are aimed at her, so two of four are
                // recorded. Z is overwritten with the line's angle to carry position and direction
                // in one value.
                if (Boss.dashCtr % 2 == 0) aimed.Add(line.Transform.LocalPosition with { Z = line.Transform.LocalEulerAngles.Z });
                dashes++;
            }
        });

        Assert.Equal(2, aimed.Count);
        foreach (var a in aimed)
        {
            // A line turned by 90° marks a level dash, where only its height follows her, held to
            // 224 to 232. Otherwise only x follows her, held to -4 to 4: her x of 30 gives 4, and
            // 2.5 stays 2.5.
            var horizontal = MathF.Abs(a.Z - 90f) < 1f;
            if (horizontal) Assert.Equal(Math.Clamp(y - Boss4Monster.ArenaBase, 224f, 232f), a.Y, 0.01f);
            else Assert.Equal(Math.Clamp(x, -4f, 4f), a.X, 0.01f);
        }
    }
}
