using Engine;
using Engine.RaylibBackend;

namespace WorldPreview;

/// <summary>
/// Shows a preview scene of the world renderer in a window (boxes, sprites, a line, effects) and can save a frame,
/// for checking perspective, depth order, sprite orientation and the look of effects by eye. Runs on a temporary
/// copy of its content with generated test pictures, so nothing of the game's content changes.
/// </summary>
public static class Program
{
    private const string Usage =
        "Usage: WorldPreview [--scene WorldPreview|EffectGallery] [--frames N] [--screenshot out.png] [--shots F,F,...] [--size WxH]";

    public static int Main(string[] args)
    {
        var scene = "WorldPreview";
        int? frames = null;
        string? screenshot = null;
        var shots = new List<int>();
        var (width, height) = (512, 768);
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(Usage);
            switch (args[i])
            {
                case "--scene": scene = Next(); break;
                case "--frames": frames = int.Parse(Next()); break;
                case "--screenshot": screenshot = Next(); break;
                case "--shots": shots.AddRange(Next().Split(',').Select(int.Parse)); break;
                case "--size":
                    var wh = Next().Split('x');
                    (width, height) = (int.Parse(wh[0]), int.Parse(wh[1]));
                    break;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }
        if (screenshot != null && frames is null && shots.Count == 0) { Console.Error.WriteLine("--screenshot needs --frames or --shots"); return 2; }

        var work = Path.Combine(Path.GetTempPath(), "world-preview-" + Environment.ProcessId);
        var contentDir = Path.Combine(work, "content");
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), contentDir);
        PreviewArt.Write(contentDir);
        try
        {
            ComponentTypes.AddAssembly(typeof(Program).Assembly);
            var content = new ContentStore(contentDir);
            var storage = new PersistentStorage(Path.Combine(work, "data"));
            using var log = new Log(storage.LogFilePath);
            var window = RaylibWindow.Open(width, height, "World preview", content, log);
            using var runtime = new Runtime(window, content, storage, log);
            runtime.Scenes.Load(scene, additive: false);
            if (shots.Count > 0) RunShots(runtime, window, shots, screenshot ?? "preview.png");
            else FrameLoop.RunWindowed(runtime, window, frames, screenshot);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
        return 0;
    }

    /// <summary>Fixed 60 Hz frames, saving "NAME-F.png" after each listed frame F, so the same moments come out each run.</summary>
    private static void RunShots(Runtime runtime, RaylibWindow window, List<int> shots, string screenshot)
    {
        var stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(screenshot))!, Path.GetFileNameWithoutExtension(screenshot));
        for (var frame = 1; frame <= shots.Max() && !window.CloseRequested; frame++)
        {
            if (shots.Contains(frame)) window.RequestScreenshot($"{stem}-{frame}.png");
            runtime.RunFrame(1f / 60f);
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
