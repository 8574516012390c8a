using System.Numerics;
using Engine;
using Game.MainScene;

namespace LevelCheck;

/// <summary>One launch the autopilot made.</summary>
public sealed record Launch(int Number, Vector2 From, Vector2 Force, Vector2 Expected, float PlaySeconds);

/// <summary>How a climb ended.</summary>
public sealed record ClimbResult(int Stage, bool Reached, IReadOnlyList<Launch> Launches, float PlaySeconds, int GameOvers, string? Failure);

/// <summary>
/// Climbs a stage from its start to the warp into its boss arena through the real physics. Before each launch it
/// asks the game's own trajectory preview, flown ahead (<see cref="MainSceneController.FlyPreviewAhead"/>), where
/// each of a fan of launches would bring the heroine to rest, keeps the one that ends highest on
/// ground not yet stood on, and makes it with a drag of the pointer, as a player would.
/// </summary>
public sealed class Autopilot
{
    private static readonly float[] Angles = Enumerable.Range(0, 13).Select(i => 15f + i * 12.5f).ToArray();
    private static readonly float[] Speeds = [8f, 11f, 14f, 18f, 22f, 27f, 32f, 38f, 44f];
    /// <summary>Velocity per unit of launch force: one physics step of force on the heroine's mass.</summary>
    private const float SpeedPerForce = 0.04f;

    private readonly Runtime _runtime;
    private readonly ScriptedPointerInput _pointer;
    private readonly int _stage;
    private readonly Dictionary<(int, int), int> _visits = new();
    // Where each moving floor was at the last look.
    private Dictionary<MoveFloor, Vector2>? _floors;
    private bool _reached;
    private Func<bool>? _stop;
    private int _gameOvers;

    public Autopilot(StageRun run) : this(run.Runtime, run.Pointer, run.Stage) { }

    /// <summary>Drives the stage in play in <paramref name="runtime"/> (however it was started) through <paramref name="pointer"/>.</summary>
    public Autopilot(Runtime runtime, ScriptedPointerInput pointer, int stage) => (_runtime, _pointer, _stage) = (runtime, pointer, stage);

    private MainSceneController Controller => MainSceneController.Instance!;
    private PlayerAgent Player => Controller.player!;
    private void Frames(int count, float frameTime = StageRun.Step) => FrameLoop.RunHeadless(_runtime, count, frameTime);
    private Vector2 Window(Vector2 canvas) => _runtime.Display.CanvasToWindow(canvas);

    /// <summary>The warp is reached, or the end the climb was given has come.</summary>
    private bool Done => _reached || _stop?.Invoke() == true;

    /// <param name="until">Ends the climb early once it holds (a checkpoint on the way, say); checked after every frame of waiting.</param>
    public ClimbResult Climb(int maxLaunches = 150, float maxPlaySeconds = 900f, Func<bool>? until = null)
    {
        _stop = until;
        var goal = Goal();
        var launches = new List<Launch>();
        var c = Controller;
        while (!Done && launches.Count < maxLaunches && c.elapsedTime < maxPlaySeconds)
        {
            if (!WaitForRest() || Done) break;
            var from = Flat(Player.GetPosition());
            _visits[Cell(from)] = _visits.GetValueOrDefault(Cell(from)) + 1;
            if (Choose(from, goal) is not { } plan)
            {
                Frames(1);
                continue;
            }
            if (!Drag(plan.Force)) continue;
            launches.Add(new Launch(launches.Count + 1, from, plan.Force, plan.End, c.elapsedTime));
            if (plan.Progress || Done || !WaitForApex() || Done) continue;
            // Nothing higher in one launch: the second launch from the top of the highest flight.
            var top = Flat(Player.GetPosition());
            if (Choose(top, goal) is not { } second) continue;
            if (!Drag(second.Force)) continue;
            launches.Add(new Launch(launches.Count + 1, top, second.Force, second.End, c.elapsedTime));
        }
        // The last flight may still be on its way into the warp.
        for (var i = 0; i < 150 && !Done; i++) Frames(1);
        var p = Player;
        var failure = Done ? null : launches.Count >= maxLaunches ? $"{(until is null ? "no warp" : "not at the climb's end")} after {maxLaunches} launches"
            : $"the heroine never came to rest (at {Flat(p.GetPosition())}, ground {p.isGround}, launchable {p.IsManipultable})";
        return new ClimbResult(_stage, Done, launches, c.elapsedTime, _gameOvers, failure);
    }

    /// <summary>The warp into the boss arena, "Boss{N}WarpIn": taking it ends the climb instead of starting the boss sequence.</summary>
    private (Vector2 Centre, Vector2 Half) Goal()
    {
        var stage = _stage;
        var warp = _runtime.Find($"Stage{stage}/Events/Boss{stage}WarpIn") ?? throw new InvalidOperationException($"Stage {stage} has no Boss{stage}WarpIn.");
        var area = warp.GetComponent<WarpArea>()!;
        // Listened to, not rewired: the climb is a run of the game as it is, so its replay reproduces it.
        area.action ??= new UIEvent();
        area.action.AddListener(_ => _reached = true);
        foreach (var other in _runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()))
        {
            // Story steps the heroine does not have yet are left out, so passing their areas does nothing.
            if (other.GetComponent<EventArea>() is { action: { } e }) e.bindings.RemoveAll(b => !Handles(b));
            if (other != warp && other.GetComponent<WarpArea>() is { action: { } w }) w.bindings.RemoveAll(b => !Handles(b));
        }
        var size = warp.GetComponent<BoxCollider2D>()!.Size;
        return (Flat(warp.Transform.Position), size / 2f);
    }

    private static bool Handles(UIEventBinding b) =>
        b.target != null && b.target.Components.Any(c => c.GetType().GetMethod(b.method) != null);

    /// <summary>Runs until she is still and may launch (perched on an edge counts); false when she never is. After a game over she continues, as a player would.</summary>
    private bool WaitForRest()
    {
        var still = 0;
        var c = Controller;
        for (var i = 0; i < 1500 && !Done; i++)
        {
            if (c.GameoverCount > _gameOvers)
            {
                _gameOvers = c.GameoverCount;
                // The window slides in first; then its continue button is tapped.
                Frames(40);
                var button = _runtime.Find("Canvas/MainSceneMenu/GameOverWindow", includeInactive: true)!
                    .GetComponentsInChildren<UIRect>(includeInactive: true).First(r => r.GameObject.Name == "ContinueButton");
                _pointer.Hold(Window(new Vector2(button.CanvasMatrix.M31, button.CanvasMatrix.M32))).Release();
                Frames(2);
            }
            var body = Player.GetComponent<Rigidbody2D>()!;
            still = (body.Velocity - CarriedVelocity()).Length() < 0.05f && Player.IsManipultable ? still + 1 : 0;
            if (still >= 5) return true;
            Frames(1);
        }
        return Done;
    }

    /// <summary>The velocity of the moving floor she stands on (zero on still ground): riding one counts as rest.</summary>
    private Vector2 CarriedVelocity()
    {
        _floors ??= _runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Select(o => o.GetComponent<MoveFloor>()).OfType<MoveFloor>()
            .ToDictionary(f => f, f => Flat(f.Transform.Position));
        var at = Flat(Player.GetPosition());
        var carried = Vector2.Zero;
        foreach (var (floor, before) in _floors.ToList())
        {
            var now = Flat(floor.Transform.Position);
            var half = floor.GetComponent<BoxCollider2D>()!.Size / 2f;
            var onTop = MathF.Abs(at.X - now.X) < half.X + 0.4f && at.Y > now.Y && at.Y < now.Y + half.Y + 1f;
            if (Player.isGround && onTop) carried = (now - before) / StageRun.Step;
            _floors[floor] = now;
        }
        return carried;
    }

    /// <summary>The launch to make: the best landing, or, when no landing is higher, the highest flight (for a second launch at its top).</summary>
    /// <remarks>Null when the press starts no aim (she may not launch where she is).</remarks>
    private (Vector2 Force, Vector2 End, bool Progress)? Choose(Vector2 from, (Vector2 Centre, Vector2 Half) goal)
    {
        var best = (Score: float.NegativeInfinity, Force: Vector2.Zero, End: from);
        var highest = (Top: float.NegativeInfinity, Force: Vector2.Zero, End: from);
        if (!Press()) return null;
        foreach (var angle in Angles)
            foreach (var speed in Speeds)
            {
                var (s, cs) = MathF.SinCos(angle * MathF.PI / 180f);
                var force = new Vector2(cs, s) * (speed / SpeedPerForce);
                var points = Preview(force);
                var score = Score(from, points, goal, speed);
                if (score > best.Score) best = (score, force, points[^1]);
                var top = points.Max(p => p.Y) - 0.02f * speed;
                if (top > highest.Top) highest = (top, force, points[^1]);
            }
        var progress = best.Score > 1f || Player.jumpCounter > 0;
        return progress ? (best.Force, best.End, true) : (highest.Force, highest.End, false);
    }

    /// <summary>Runs the flight up to its top; false when she lands or may not launch again first.</summary>
    private bool WaitForApex()
    {
        var body = Player.GetComponent<Rigidbody2D>()!;
        for (var i = 0; i < 200 && !Done; i++)
        {
            Frames(1);
            if (!Player.IsManipultable || Player.isGround && i > 5) return false;
            if (body.Velocity.Y <= 0f) return true;
        }
        return false;
    }

    /// <summary>
    /// Where a launch of <paramref name="force"/> would fly, from the game's own preview flown ahead in a still copy of
    /// the world: the planner thinks as a player looking at the field does, outside the input, so the run and its
    /// replay hold only the drag it then makes.
    /// </summary>
    private List<Vector2> Preview(Vector2 force) => Controller.FlyPreviewAhead(force).Select(Flat).ToList();

    /// <summary>Where the aim starts on the canvas: the drags of the fan end within the picture and on no widget.</summary>
    private static readonly Vector2 AimStart = new(0f, 20f);

    /// <summary>Presses at the aim's start; false (and let go) when that starts no aim.</summary>
    private bool Press()
    {
        _pointer.Hold(Window(AimStart));
        Frames(1);
        if (Controller.isCalcMode) return true;
        _pointer.Release();
        Frames(1);
        return false;
    }

    /// <summary>The held pointer moves to the drag's end for <paramref name="force"/> and the preview of it starts.</summary>
    private void AimAt(Vector2 force)
    {
        // Launch force is −300 per unit of drag, a unit being 16 canvas units of the screen picture.
        var delta = force / MainSceneController.DragForceScale * MainSceneController.PostCameraUnitsToCanvas;
        _pointer.Hold(Window(AimStart + delta));
        Frames(1);
    }

    /// <summary>
    /// Into the warp beats everything; else the height she comes to rest at, less for ground stood on before and for
    /// flights still moving at the end of the preview, a little less for harder launches.
    /// </summary>
    private float Score(Vector2 from, List<Vector2> points, (Vector2 Centre, Vector2 Half) goal, float speed)
    {
        var reach = goal.Half + new Vector2(0.4f, 0.8f);
        if (points.Any(p => MathF.Abs(p.X - goal.Centre.X) < reach.X && MathF.Abs(p.Y - goal.Centre.Y) < reach.Y)) return 10000f - speed;
        var rest = points[^1];
        var moving = Vector2.Distance(rest, points[^6]) > 0.05f;
        var score = rest.Y - from.Y - 4f * _visits.GetValueOrDefault(Cell(rest)) - 0.02f * speed;
        if (moving) score -= 100f;
        // Near the warp's height, closing in on it sideways counts too.
        if (MathF.Abs(rest.Y - goal.Centre.Y) < 12f) score -= 0.3f * MathF.Abs(rest.X - goal.Centre.X);
        return score;
    }

    /// <summary>
    /// The aim moves to <paramref name="force"/>, its preview completes, and the pointer lets go; false when that made
    /// no launch (a story that began while she aimed takes the aim away).
    /// </summary>
    private bool Drag(Vector2 force)
    {
        var c = Controller;
        var jumps = Player.totalJump;
        AimAt(force);
        for (var i = 0; i < 40 && !c.PreviewComplete; i++) Frames(1);
        _pointer.Release();
        Frames(1);
        return Player.totalJump > jumps;
    }

    private static (int, int) Cell(Vector2 p) => ((int)MathF.Floor(p.X / 2f), (int)MathF.Floor(p.Y));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
