using System.Globalization;
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game;

/// <summary>
/// Where a development run starts, for screenshot checks of the stages: "--stage N" resumes at the checkpoint
/// before stage N (1 to 4), "--at X,Y" then puts the heroine and the camera at that point of the world.
/// </summary>
public sealed record StartPoint(int? Stage, Vector2? At)
{
    public const string Usage = """
          --stage N         start at stage N (1 to 4), as resuming from its checkpoint does
          --at X,Y          once play runs, put the heroine (and the camera) at world point (X, Y)
        """;

    /// <summary>Takes its own switches out of <paramref name="args"/> and returns the rest.</summary>
    public static (StartPoint Start, string[] Others) Extract(string[] args)
    {
        var start = new StartPoint(null, null);
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--stage":
                    start = start with { Stage = int.TryParse(Next(), out var n) && n is >= 1 and <= 4 ? n : throw new ArgumentException("--stage needs 1 to 4.") };
                    break;
                case "--at":
                    var xy = Next().Split(',');
                    start = start with
                    {
                        At = xy.Length == 2 && float.TryParse(xy[0], CultureInfo.InvariantCulture, out var x) && float.TryParse(xy[1], CultureInfo.InvariantCulture, out var y)
                            ? new Vector2(x, y) : throw new ArgumentException("--at needs X,Y."),
                    };
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return (start, rest.ToArray());
    }

    /// <summary>A start point is a place in play, so such a run starts in the play scene instead of the title.</summary>
    public bool NeedsPlay => Stage != null || At != null;

    /// <summary>Sets the checkpoint before the play scene starts, and moves the heroine once it has.</summary>
    public void Install(Runtime runtime)
    {
        if (Stage is { } stage)
        {
            // The system scene opens after the boot scene: the checkpoint is set before its manager starts play.
            void SetCheckpoint(Scene scene)
            {
                if (scene.Name != GameScenes.System || SystemManager.userInfoContinue is not { } record) return;
                record.continue_state = PlayLauncher.continueState = stage - 1;
                runtime.Scenes.SceneLoaded -= SetCheckpoint;
            }
            runtime.Scenes.SceneLoaded += SetCheckpoint;
        }
        if (At is not { } at) return;
        var placed = false;
        runtime.FrameEnded += () =>
        {
            if (placed || !runtime.Scenes.IsLoaded(GameScenes.Main) || MainSceneController.Instance is not { isInitialized: true, player: { } player }) return;
            placed = true;
            player.Transform.Position = new Vector3(at, 0f);
            if (runtime.Find("MainCamera")?.GetComponent<Camera>() is { } camera) camera.Transform.Position = new Vector3(0f, Math.Max(at.Y, 10f), camera.Transform.Position.Z);
        };
    }
}
