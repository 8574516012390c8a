/*
 * Tests the 2D physics world through game objects: forces, gravity, contacts, layers, sleep,
 * kinematic moves and still copies. Most tests build their objects with Box, set up the body,
 * advance the world by a fixed number of steps and then compare positions or the events gathered
 * by a ContactLog. The world is stepped directly and not through engine frames, so the simulated
 * time is exactly the step count times Dt. Expected values follow from that time and from the
 * sizes of the boxes, so changing Dt, a size or a start position means working out the asserted
 * ranges again.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class Physics2DTests : IDisposable
{
    /// <summary>
    /// 50 steps make one second; a body at 5 units/s travels 0.1 unit a step.
    /// </summary>
    private const float Dt = 0.02f;
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private PhysicsWorld2D World => _engine.Runtime.Physics2D;

    /// <summary>
    /// Without a body type the object gets a collider and no Rigidbody2D, which is how the tests
    /// make grounds and areas. Bodies have their rotation fixed, so boxes land flat and the heights
    /// asserted later follow from half their sizes.
    /// </summary>
    private GameObject Box(string name, Vector2 at, Vector2 size, BodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = GameObject.Create(name, scene: _engine.Runtime.Scenes.ActiveScene);
        go.Layer = layer;
        go.Transform.Position = new Vector3(at, 0);
        if (body is { } type)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.BodyType = type;
            rb.FixedRotation = true;
        }
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    private void Steps(int n) { for (var i = 0; i < n; i++) World.Step(Dt); }

    /// <summary>
    /// For mass 2 and force (300, -120), one step of 0.02 s gives a velocity of (3, -1.2).
    /// </summary>
    [Theory]
    [InlineData(1f, 300f, 0f)]
    [InlineData(2f, 300f, -120f)]
    [InlineData(0.5f, -50f, 80f)]
    public void A_force_changes_velocity_by_force_times_step_over_mass(float mass, float fx, float fy)
    {
        var rb = Box("B", Vector2.Zero, Vector2.One, BodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        rb.Mass = mass;
        // Gravity is off so that the force alone accounts for the velocity.
        rb.GravityScale = 0f;

        rb.AddForce(new Vector2(fx, fy));
        Steps(1);

        Assert.Equal(fx * Dt / mass, rb.Velocity.X, 3);
        Assert.Equal(fy * Dt / mass, rb.Velocity.Y, 3);
        // A force lasts one step only.
        Steps(1);
        // Had the force carried over to the second step, the velocity would have doubled, from 6
        // to 12 in the first case.
        Assert.Equal(fx * Dt / mass, rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(0f)]
    public void Gravity_is_scaled_per_body_and_moves_the_object(float scale)
    {
        var go = Box("B", new Vector2(0, 10), Vector2.One, BodyType2D.Dynamic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = scale;

        Steps(50);

        // 50 steps are one second, so the speed gained equals gravity times the scale.
        Assert.InRange(rb.Velocity.Y, World.Gravity.Y * scale * 50 * Dt - 1e-3f, World.Gravity.Y * scale * 50 * Dt + 1e-3f);
        Assert.Equal(rb.Position.Y, go.Transform.Position.Y, 4);
        // A scale of 0 must leave the height at exactly 10, and any other scale here must change
        // it.
        Assert.Equal(scale == 0f, rb.Position.Y == 10f);
    }

    [Fact]
    public void A_trigger_reports_enter_once_stay_every_step_and_exit_once()
    {
        var area = Box("Area", new Vector2(0, 0), new Vector2(4, 1), trigger: true);
        var log = area.AddComponent<ContactLog>();
        var faller = Box("Faller", new Vector2(0, 3), new Vector2(0.5f, 0.5f), BodyType2D.Dynamic);
        faller.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -5f);
        faller.GetComponent<Rigidbody2D>()!.GravityScale = 0f;

        // 60 steps of 0.1 unit carry the centre from 3 to -3, past the area's lower edge at -0.5,
        // so the exit falls within the run.
        Steps(60);

        var kinds = log.Events.Where(e => e.Other == "Faller").Select(e => e.Kind).ToList();
        Assert.Equal("enter", kinds[0]);
        Assert.Equal("exit", kinds[^1]);
        Assert.Single(kinds, "enter");
        Assert.Single(kinds, "exit");
        // 1 unit of area + 0.5 of body at 5 units/s: overlap lasts about 0.3 s = 15 steps.
        Assert.InRange(kinds.Count(k => k == "stay"), 13, 16);
    }

    [Fact]
    public void A_body_with_a_shape_on_a_child_hears_of_an_area_once_a_step_however_many_of_its_shapes_touch_it()
    {
        var area = Box("Area", new Vector2(0, 0), new Vector2(4, 1), trigger: true);
        var areaLog = area.AddComponent<ContactLog>();
        var body = Box("Body", new Vector2(0, 3), new Vector2(0.5f, 0.5f), BodyType2D.Dynamic);
        var bodyLog = body.AddComponent<ContactLog>();
        var foot = GameObject.Create("Foot", body.Transform);
        // The foot stays inactive until its size, trigger flag and log are set, so it first takes
        // part in its finished form.
        foot.SetActive(false);
        foot.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var footShape = foot.AddComponent<BoxCollider2D>();
        footShape.Size = new Vector2(0.4f, 0.2f);
        footShape.IsTrigger = true;
        var footLog = foot.AddComponent<ContactLog>();
        foot.SetActive(true);
        var rb = body.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(0, -5f);

        Steps(60);

        // The body's object hears of the area once a step, from the first of its shapes to touch it to the last to leave.
        var heard = bodyLog.Events.Where(e => e.Other == "Area").Select(e => e.Kind).ToList();
        Assert.Equal(["enter"], heard.Take(1));
        Assert.Equal(["exit"], heard.TakeLast(1));
        // Everything between the first and last event is a stay, so the second shape's touching or
        // leaving adds no enter or exit of its own.
        Assert.Equal(heard.Count - 2, heard.Count(k => k == "stay"));
        // Its two shapes span 0.65 units: 1.65 units of travel through the area at 0.1 a step.
        Assert.InRange(heard.Count, 16, 18);
        // The foot's own object hears of its own contacts only, and the area of each of the two shapes.
        Assert.Equal(["enter", "exit"], footLog.Events.Where(e => e.Kind != "stay").Select(e => e.Kind));
        // The foot is 0.2 high and crosses the area in about 1.2 units, or 12 steps, against about
        // 16 for both shapes together.
        Assert.True(footLog.Events.Count < heard.Count);
        // The area's side is told per shape: Body and Foot each enter and leave once under their
        // own names.
        foreach (var shape in new[] { "Body", "Foot" })
            Assert.Equal(["enter", "exit"], areaLog.Events.Where(e => e.Other == shape && e.Kind != "stay").Select(e => e.Kind));
    }

    [Fact]
    public void A_landing_body_reports_a_collision_with_normal_and_impulse()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var faller = Box("Faller", new Vector2(0, 2), new Vector2(1, 1), BodyType2D.Dynamic);
        var log = faller.AddComponent<ContactLog>();

        Steps(60);

        // Exactly one enter also means that the faller does not bounce clear of the ground and
        // land again.
        var hit = Assert.Single(log.Collisions, c => c.Kind == "enter");
        Assert.Equal("Ground", hit.Other);
        Assert.True(hit.Normal.Y < -0.9f, $"normal {hit.Normal} should point from the faller down to the ground");
        Assert.True(hit.Impulse > 0f);
        // The ground's top at 0.5 plus half the faller's height puts the resting centre at 1.
        Assert.Equal(1f, faller.Transform.Position.Y, 1);
        Assert.Contains(log.Collisions, c => c.Kind == "stay");
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through()
    {
        World.Layers.SetCollision(3, 4, false);
        Box("Ground", Vector2.Zero, new Vector2(10, 1), layer: 3);
        var faller = Box("Faller", new Vector2(0, 2), Vector2.One, BodyType2D.Dynamic, layer: 4);

        Steps(60);

        // A faller stopped by the ground would rest at a height of 1, so being below -2 shows that
        // it went through.
        Assert.True(faller.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_sleeping_body_stays_until_woken_and_a_teleport_moves_the_body()
    {
        var go = Box("B", new Vector2(0, 10), Vector2.One, BodyType2D.Dynamic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.Sleep();
        Steps(10);
        // The comparison is exact: gravity must not move a sleeping body at all.
        Assert.Equal(10f, go.Transform.Position.Y);

        // The move is made on the transform, not the body; the next step must carry it over to the
        // body.
        go.Transform.Position = new Vector3(3, 20, 0);
        rb.WakeUp();
        Steps(1);

        Assert.Equal(3f, rb.Position.X, 4);
        // The woken body falls a little during that one step, so the height may lie just under 20.
        Assert.InRange(rb.Position.Y, 19.9f, 20f);
    }

    [Theory]
    [InlineData("child of the body")]
    [InlineData("grandchild of the body")]
    public void A_sleeping_body_woken_by_a_falling_one_carries_its_children_with_it(string where)
    {
        var sleeper = Box("Sleeper", new Vector2(0, 5), new Vector2(2, 1), BodyType2D.Dynamic);
        // In the grandchild case an extra object sits between body and marker, so the move has to
        // reach further than the body's direct children.
        var holder = where == "grandchild of the body" ? GameObject.Create("Holder", sleeper.Transform) : sleeper;
        if (holder != sleeper) holder.Transform.LocalPosition = new Vector3(0.25f, 0, 0);
        var marker = GameObject.Create("Marker", holder.Transform);
        marker.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var rb = sleeper.GetComponent<Rigidbody2D>()!;
        rb.Sleep();
        Steps(5);
        // Read while asleep: the marker's world place is known and kept.
        var asleep = marker.Transform.Position;
        Assert.False(rb.IsAwake);

        // The faller's underside starts at 6.5, one unit above the sleeper's top at 5.5, so it
        // drops onto the sleeper and wakes it.
        Box("Faller", new Vector2(0, 7), Vector2.One, BodyType2D.Dynamic);
        Steps(40);

        Assert.True(sleeper.Transform.Position.Y < 4f, $"the woken body fell (at {sleeper.Transform.Position})");
        // The marker keeps its offset from the body: 0.5 across as a child, 0.5 + 0.25 = 0.75 as a
        // grandchild, and 1 up in both cases.
        var expected = sleeper.Transform.Position + new Vector3(0.5f + (holder == sleeper ? 0f : 0.25f), 1, 0);
        Assert.True(Vector3.Distance(expected, marker.Transform.Position) < 1e-4f, $"marker at {marker.Transform.Position}, body at {sleeper.Transform.Position}");
        // Guards against a world position remembered from the time asleep being returned after the
        // body has moved.
        Assert.NotEqual(asleep, marker.Transform.Position);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts()
    {
        var area = Box("Area", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var log = area.AddComponent<ContactLog>();
        var body = Box("Body", Vector2.Zero, Vector2.One, BodyType2D.Dynamic);
        body.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        Steps(2);

        // The two steps so far gave enter and stay. Disabling the shape must give one exit, and
        // the remaining steps must add nothing.
        body.GetComponent<BoxCollider2D>()!.Enabled = false;
        Steps(3);

        Assert.Equal(["enter", "stay", "exit"], log.Events.Select(e => e.Kind));
    }

    [Fact]
    public void A_kinematic_move_arrives_in_one_step_and_pushes_nothing_back()
    {
        var mover = Box("Mover", Vector2.Zero, Vector2.One, BodyType2D.Kinematic);
        var rb = mover.GetComponent<Rigidbody2D>()!;

        // Moving (0.5, 0.25) in one step of 0.02 s is a speed of (25, 12.5). That speed shows in
        // StepVelocity for this step only, while Velocity stays zero.
        rb.MovePosition(new Vector2(0.5f, 0.25f));
        Steps(1);

        Assert.Equal(new Vector2(0.5f, 0.25f), rb.Position, new ApproxVector(1e-4f));
        Assert.Equal(Vector2.Zero, rb.Velocity);
        // What rode on it went with it at the speed of the move, and it stands still in a step without one.
        Assert.Equal(new Vector2(25f, 12.5f), rb.StepVelocity, new ApproxVector(1e-2f));
        Steps(1);
        Assert.Equal(Vector2.Zero, rb.StepVelocity);
    }

    [Fact]
    public void A_handler_removing_shapes_while_contacts_are_handed_out_leaves_the_later_contacts_whole()
    {
        // Two bodies land on one floor in the same step; the first to hear of it takes the floor away.
        var floor = Box("Floor", new Vector2(0, 0), new Vector2(10, 1));
        // Both undersides start at 0.55, the same 0.05 above the floor's top, so the two bodies
        // fall alike and touch in the same step.
        var left = Box("Left", new Vector2(-2, 1.05f), new Vector2(1, 1), BodyType2D.Dynamic);
        var right = Box("Right", new Vector2(2, 1.05f), new Vector2(1, 1), BodyType2D.Dynamic);
        left.AddComponent<RemoveOnLanding>().Target = floor;
        right.AddComponent<RemoveOnLanding>().Target = floor;
        var log = right.AddComponent<ContactLog>();

        Steps(10);

        // Even if the floor's shape is already switched off when the right body is told, its
        // contact must still carry the floor's name and a downward normal.
        Assert.Contains(log.Collisions, c => c is { Kind: "enter", Other: "Floor" } && c.Normal.Y < -0.9f);
    }

    /// <summary>
    /// Switches off the target's box from inside the enter callback, while the step's contacts are
    /// still being handed out. It does nothing if there is no target or the target has no box.
    /// </summary>
    private sealed class RemoveOnLanding : Component, ICollisionHandler2D
    {
        public GameObject? Target;
        public void OnCollisionEnter2D(Collision2D c) { if (Target?.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false; }
        public void OnCollisionStay2D(Collision2D c) { }
        public void OnCollisionExit2D(Collision2D c) { }
    }

    private sealed class ApproxVector(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        /// <summary>
        /// Nearness is not transitive, so no finer hash could promise equal codes for vectors that
        /// compare equal; a constant keeps the comparer's contract.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>A probe template built from data (copies need a definition), kept inactive as the game keeps its templates.</summary>
    private GameObject ProbeTemplate()
    {
        _engine.Scenes.Register(SceneFileReader.Parse("Probes", """
            { "objects": [ { "name": "Probe", "active": false, "components": [
                { "type": "Rigidbody2D", "FixedRotation": true }, { "type": "BoxCollider2D", "Size": [0.5, 0.5] } ] } ] }
            """));
        _engine.Scenes.Load("Probes");
        // The probe is inactive, so a search without includeInactive would return null.
        return _engine.Runtime.Find("/Probe", includeInactive: true)!;
    }

    [Fact]
    public void A_still_copy_flies_a_body_into_the_worlds_shapes_without_moving_waking_or_stepping_the_world()
    {
        var ground = Box("Ground", new Vector2(0, -1), new Vector2(10, 1));
        var groundLog = ground.AddComponent<ContactLog>();
        var crate = Box("Crate", new Vector2(3, 0.5f), Vector2.One, BodyType2D.Dynamic);
        var crateBody = crate.GetComponent<Rigidbody2D>()!;
        var area = Box("Area", new Vector2(0, 1), new Vector2(4, 4), trigger: true);
        var areaLog = area.AddComponent<ContactLog>();
        Steps(30);
        crateBody.Sleep();
        // Taken after the crate has settled and been put to sleep, so that any later difference
        // comes from the copy.
        var (crateAt, steps, bodies) = (crateBody.Position, World.StepCount, World.BodyCount);

        var copy = World.StillCopy();
        var probe = _engine.Runtime.InstantiateIn(copy, ProbeTemplate(), null);
        var body = probe.GetComponent<Rigidbody2D>()!;
        body.Position = new Vector2(3, 3);
        // Only the copy is stepped here, so the world's own step count must not move.
        for (var i = 0; i < 60; i++) copy.Step(Dt);

        // It came to rest on the crate, copied still where it lay.
        Assert.Same(copy, body.World);
        // Half the crate plus half the probe is 0.5 + 0.25 = 0.75, which lies inside the asserted
        // range.
        Assert.InRange(body.Position.Y, crateAt.Y + 0.7f, crateAt.Y + 0.85f);
        Assert.Equal(3f, body.Position.X, 2);
        // The world itself stands: not stepped, the crate neither moved nor woken, no body added.
        Assert.Equal((crateAt, steps, bodies), (crateBody.Position, World.StepCount, World.BodyCount));
        Assert.False(crateBody.IsAwake);
        // Up to here the probe has touched only the crate, so the ground must not have heard of it
        // yet.
        Assert.DoesNotContain(groundLog.Collisions, c => c.Other == "Probe");

        // Dropped beside the crate, it lands on the ground, whose handlers hear it as in the world.
        body.Position = new Vector2(-2, 1);
        // The probe had come to rest on the crate, so it is woken to make it fall from its new
        // place.
        body.WakeUp();
        for (var i = 0; i < 60; i++) copy.Step(Dt);
        Assert.Contains(groundLog.Collisions, c => c.Kind == "enter" && c.Other == "Probe");
        Assert.Equal(steps, World.StepCount);
        // Sensors are not copied: the area it fell through never heard of it.
        Assert.DoesNotContain(areaLog.Events, e => e.Other == "Probe");
    }

    /// <summary>
    /// Keeps the callbacks its object receives in the order they arrive, with triggers and
    /// collisions in separate lists, so tests can check both order and counts.
    /// </summary>
    private sealed class ContactLog : Component, ITriggerHandler2D, ICollisionHandler2D
    {
        public readonly List<(string Kind, string Other)> Events = new();
        public readonly List<(string Kind, string Other, Vector2 Normal, float Impulse)> Collisions = new();

        public void OnTriggerEnter2D(Collider2D other) => Events.Add(("enter", other.Name));
        public void OnTriggerStay2D(Collider2D other) => Events.Add(("stay", other.Name));
        public void OnTriggerExit2D(Collider2D other) => Events.Add(("exit", other.Name));

        public void OnCollisionEnter2D(Collision2D c) => Record("enter", c);
        public void OnCollisionStay2D(Collision2D c) => Record("stay", c);
        public void OnCollisionExit2D(Collision2D c) => Record("exit", c);

        /// <summary>
        /// Keeps the first contact's normal and the sum of the impulses at all contact points. A
        /// collision without contact points is recorded with a zero normal and a zero impulse
        /// instead of failing on the index.
        /// </summary>
        private void Record(string kind, Collision2D c) =>
            Collisions.Add((kind, c.Other.Name, c.Contacts.Count > 0 ? c.Contacts[0].Normal : Vector2.Zero, c.Contacts.Sum(p => p.NormalImpulse)));
    }
}
