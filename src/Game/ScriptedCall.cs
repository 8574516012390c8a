using Engine;
using Game.MainScene;

namespace Game;

/// <summary>
/// A play-scene operation run at a given frame from the command line, for screenshot checks of story events, the
/// game-over window, the quick-save notice and the results without playing up to them; and text typed into the
/// focused text field, for checks of the title's name entry.
/// </summary>
public sealed record ScriptedCall(string Kind, string Argument, int Frame)
{
    public const string Event = "--event";
    public const string FatalHit = "--fatal-hit";
    public const string QuickSave = "--quick-save";
    public const string GameClear = "--game-clear";
    public const string BossStep = "--boss-step";
    public const string BossHit = "--boss-hit";
    /// <summary>The strike of <see cref="BossHit"/>: a fast dive straight down.</summary>
    public static readonly System.Numerics.Vector2 BossHitVelocity = new(0f, -20f);
    public const string Type = "--type";

    /// <summary>Every call but typing acts on the play scene, so a run with one starts straight in play.</summary>
    public bool NeedsPlay => Kind != Type;

    /// <summary>Reads "ARGUMENT@FRAME" (the fatal hit has no argument).</summary>
    public static ScriptedCall Parse(string kind, string text)
    {
        var at = text.LastIndexOf('@');
        if (at < 0 || !int.TryParse(text[(at + 1)..], out var frame) || frame < 0)
            throw new ArgumentException($"{kind} needs {(kind is FatalHit or GameClear or BossHit ? "FRAME" : "VALUE@FRAME")}, not '{text.TrimStart('@')}'.");
        var argument = text[..at];
        if (kind == QuickSave && !(int.TryParse(argument, out var n) && n is >= 1 and <= 3))
            throw new ArgumentException($"{kind} needs a checkpoint 1 to 3, not '{argument}'.");
        if (kind == Event && argument.Length == 0) throw new ArgumentException($"{kind} needs an event name.");
        if (kind == BossStep && BossStepMethod(argument) is null) throw new ArgumentException($"{kind} needs a step BossEvent1_1 … BossEvent5_2, not '{argument}'.");
        return new ScriptedCall(kind, argument, frame);
    }

    /// <summary>Runs the calls after the update of their frames (frames counted from 0, as taps are).</summary>
    public static void Install(Runtime runtime, IReadOnlyList<ScriptedCall> calls)
    {
        if (calls.Count == 0) return;
        runtime.FrameEnded += () =>
        {
            foreach (var call in calls)
                if (call.Frame == runtime.Time.FrameCount - 1) call.Run(runtime);
        };
    }

    private void Run(Runtime runtime)
    {
        if (Kind == Type)
        {
            // As if typed and confirmed: the field ends its editing.
            if (runtime.UI.Focused is { } field) { field.Text = Argument; runtime.UI.Focus(null); }
            else runtime.Log.Warning($"{Kind} at frame {Frame}: no text field has focus.");
            return;
        }
        if (MainSceneController.Instance is not { } play)
        {
            runtime.Log.Warning($"{Kind} at frame {Frame}: the play scene is not loaded.");
            return;
        }
        switch (Kind)
        {
            case Event: play.eventController?.LoadEvent(Argument, null); break;
            case FatalHit when play.player is { } heroine:
                // Her last hit point goes through her own damage, which ends the run when she lands.
                heroine.HP = 1;
                heroine.SetDamage(1);
                break;
            case QuickSave: play.QuickSave(int.Parse(Argument)); break;
            case GameClear: play.GameClear(); break;
            case BossStep when play.player is { } heroine: BossStepMethod(Argument)!.Invoke(heroine, null); break;
            case BossHit when play.player is { } heroine:
                // Through the boss's own rules, which decide whether the strike counts now.
                var boss = heroine.boss1State == 1 ? heroine.boss1 : heroine.boss2State == 1 ? heroine.boss2 : heroine.boss3State == 1 ? heroine.boss3 : null;
                boss?.CalcDamage(BossHitVelocity);
                boss?.VelDamage(BossHitVelocity);
                // Dives do not hurt the last boss; a rock meeting its centre does, as a batted one would.
                if (heroine.boss4State == 1 && heroine.boss4 is { } last) play.AddMonsterFromResources("Boss4Rock", last.GetPosition());
                break;
        }
    }

    /// <summary>The heroine's boss-event step of that name, as the areas and the bosses call it.</summary>
    private static System.Reflection.MethodInfo? BossStepMethod(string name) =>
        name.StartsWith("BossEvent", StringComparison.Ordinal) ? typeof(PlayerAgent).GetMethod(name, System.Type.EmptyTypes) : null;
}
