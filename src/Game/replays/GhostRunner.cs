using System.Globalization;
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Replays;

/// <summary>
/// The ghost: the player's best run of the mode drawn as a translucent heroine where that run was at the same
/// moment of the play clock, with how much higher (or lower) it was than the heroine now.
/// </summary>
public sealed class GhostRunner : Component
{
    public const string HeightTextPath = "Canvas/MainScene/Ghost/textGhostHeight";
    public const string PanelPath = "Canvas/MainScene/Ghost";

    private IReadOnlyList<GhostPoint> _track = [];
    private SpriteRenderer? _sprite;

    /// <summary>The ghost is out in this run (a best run exists and the setting is on).</summary>
    public bool IsShown => _track.Count > 0;

    // Awake, not Start: the play loop may start before this object's first frame.
    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        MainSceneController.PlayStarted += OnPlayStarted;
        Show(false);
    }

    protected override void OnDestroy() => MainSceneController.PlayStarted -= OnPlayStarted;

    private void OnPlayStarted(MainSceneController play)
    {
        if (play.GameObject.Scene != GameObject.Scene) return;
        _track = [];
        var mode = Config.Instance?.Mode ?? 0;
        if (!ReplayPlayback.IsWatching && GhostSettings.Current.Shows(mode)
            && new SavedReplays(Runtime.Storage, Runtime.Log).Best(mode) is { } best && best.Mode == mode)
            _track = best.Track().OrderBy(p => p.ClockStep).ToArray();
        Show(IsShown);
    }

    private void Show(bool shown)
    {
        if (_sprite != null) _sprite.Enabled = shown;
        Runtime.Find(PanelPath, includeInactive: true)?.SetActive(shown);
    }

    /// <summary>Where the best run was after <paramref name="clockStep"/> steps of the play clock (its last point once it had ended).</summary>
    public static Vector2 At(IReadOnlyList<GhostPoint> track, int clockStep)
    {
        var next = 0;
        while (next < track.Count && track[next].ClockStep <= clockStep) next++;
        if (next == 0) return new Vector2(track[0].X, track[0].Y);
        var a = track[next - 1];
        if (next == track.Count) return new Vector2(a.X, a.Y);
        var b = track[next];
        var t = (clockStep - a.ClockStep) / (float)(b.ClockStep - a.ClockStep);
        return Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), t);
    }

    protected override void LateUpdate()
    {
        if (!IsShown || MainSceneController.Instance is not { player: { } heroine } play) return;
        var at = At(_track, play.playClockSteps);
        var was = Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, was.Z);
        if (_sprite != null && MathF.Abs(at.X - was.X) > 0.001f) _sprite.FlipX = at.X < was.X;
        var difference = PlayerAgent.LevelAt(at.Y) - heroine.level;
        if (Runtime.Find(HeightTextPath, includeInactive: true)?.GetComponent<UIText>() is { } text)
            text.Text = (difference > 0 ? "+" : "") + difference.ToString(CultureInfo.InvariantCulture) + "m";
    }
}
