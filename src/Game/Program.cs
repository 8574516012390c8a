/*
 * Runs the program from its arguments to its exit code. Replay commands are handled on their own
 * and end the run early; otherwise the start point and the options are read, then storage, log,
 * content and backend are opened, and the runtime is built on them. Everything that must be in
 * place for the first scene is set before the boot scene is loaded, and scripted input is queued
 * before the frame loop starts. The exit code is 0 after a normal run or help, 1 when the backend
 * cannot be opened and 2 for bad arguments; a replay command returns its own.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.RaylibBackend;

namespace Game;

/// <summary>Starts the game: a window (or headless), the engine, and the boot scene that opens the system scene.</summary>
public static class Program
{
    public const string Title = "Emilia's Ascent";
    private const string IconFile = "ui/boss/app_icon.png";

    /// <summary>Every switch, one a line: the start point's switches follow the others on lines of their own.</summary>
    public static string HelpText => LaunchOptions.Usage + Environment.NewLine + StartPoint.Usage + Environment.NewLine + Replays.ReplayCommands.Usage;

    public static int Main(string[] args)
    {
        // Comes before the option parsing, which would refuse the replay commands' arguments as
        // unknown options.
        if (Replays.ReplayCommands.Handles(args))
        {
            try { return Replays.ReplayCommands.Run(args, Console.Out, Console.Error); }
            catch (ArgumentException ex)
            {
                Console.Error.WriteLine(ex.Message);
                return 2;
            }
        }
        LaunchOptions options;
        StartPoint start;
        // Extract takes the start point's switches and hands back the remaining arguments. It has
        // to run first, since Parse throws on any switch it does not know.
        try
        {
            (start, args) = StartPoint.Extract(args);
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(HelpText);
            return 2;
        }
        if (options.ShowHelp) { Console.WriteLine(HelpText); return 0; }

        var storage = PersistentStorage.Default();
        // The using variables are disposed in reverse order, so the log, declared first, outlasts
        // the ranking server, the runtime and the recorder.
        using var log = new Log(storage.LogFilePath);
        var content = ContentStore.Default();
        // Rankings out of the box: a ranking server configured on this machine is served by the game itself.
        using var rankingServer = LocalRankingServer.StartIfLocal(OnlineSettings.Current, storage.DataPath);
        IBackend backend;
        try
        {
            var windowSettings = WindowSettings.Load(storage.WindowSettingsFilePath, log);
            backend = options.Headless
                ? new HeadlessBackend(settings: windowSettings)
                : RaylibWindow.Open(windowSettings, storage.WindowSettingsFilePath, Title, content.Exists(IconFile) ? content.FullPath(IconFile) : null, content, log);
        }
        catch (InvalidOperationException ex)
        {
            log.Error(ex.Message);
            return 1;
        }

        // Scene files name component types, so these must be known before the boot scene loads
        // below.
        GameAssembly.Register();
        using var runtime = new Runtime(backend, content, storage, log, Localization.SystemLanguage(CultureInfo.CurrentUICulture.Name, Environment.GetEnvironmentVariable));
        // An explicit --lang replaces the system language given to the runtime for this run only;
        // keep: false leaves the player's saved choice alone.
        if (options.Language is { } language) runtime.Text.Set(language, keep: false);
        if (options.UsePackages) ProductionChecker.isUseAssetBundle = true;
        if (options.ShowsDebugLine)
            runtime.Scenes.SceneLoaded += scene =>
            {
                if (scene.Name == GameScenes.System) runtime.Find(SystemManager.DebugTextPath, includeInactive: true)?.SetActive(true);
            };
        // Created before the boot scene loads, so that it is there from the start of the run.
        using var recorder = new Replays.ReplayRecorder(runtime);
        // Set before the load, so that the boot scene's objects find the choice between title and
        // play already made.
        PlayLauncher.startsPlay = start.NeedsPlay || options.NeedsPlay;
        start.Install(runtime);
        runtime.Scenes.Load(GameScenes.Boot, additive: false);
        ScriptedCall.Install(runtime, options.Calls);
        // Taps, drags and keys go to the window's input, so a headless run ignores them; scripted
        // calls hang on the runtime and work in both.
        if (backend is RaylibWindow window)
        {
            // Script points are in canvas units from the centre with y up, and are converted with
            // the window's display as it is now, before the first frame.
            foreach (var tap in options.Taps) window.Taps.AddTap(window.Display.CanvasToWindow(tap.CanvasPoint), tap.Frame);
            foreach (var drag in options.Drags) window.Taps.AddDrag(window.Display.CanvasToWindow(drag.From), window.Display.CanvasToWindow(drag.To), drag.Frame);
            foreach (var key in options.ScriptedKeys) window.Keys.AddHold(key.Key, key.FirstFrame, key.LastFrame);
            FrameLoop.RunWindowed(runtime, window, options.Frames, options.ScreenshotPath, () => ReportStartup(log, options));
        }
        else
            FrameLoop.RunHeadless(runtime, options.Frames ?? 60, options.HeadlessFrameTime);
        // A cleared run wins over the one in play; with neither, no file is written. This happens
        // while the recorder and runtime are still alive.
        if (options.RecordReplayPath is { } replayPath && (recorder.LastCleared ?? recorder.Current()) is { } replay)
            File.WriteAllBytes(replayPath, Replays.ReplayFile.Write(replay));
        return 0;
    }

    private static void ReportStartup(Log log, LaunchOptions options)
    {
        if (!options.ReportStartup) return;
        // Process.StartTime is local time, hence DateTime.Now and not UtcNow. The span includes
        // the runtime's own start-up before Main.
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        log.Info($"startup: first frame shown {sinceStart.TotalMilliseconds:0} ms after the process started");
    }
}
