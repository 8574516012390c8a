using System.Numerics;
using System.Reflection;
using Engine;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>The shipped system scene booted into its title, against the project's ranking server.</summary>
public sealed class TitleScreen : IDisposable
{
    /// <param name="dataFiles">Files already in the data folder when the game starts (see <see cref="GameTestEngine"/>).</param>
    /// <param name="overContent">A content folder laid over the game's (files of its own to break or replace).</param>
    /// <param name="serverSettings">Further settings of the ranking server.</param>
    public TitleScreen(IReadOnlyDictionary<string, string>? dataFiles = null, string? overContent = null, IReadOnlyDictionary<string, string?>? serverSettings = null)
    {
        Online = new OnlineGame(serverSettings);
        Engine = new GameTestEngine(overContent, overGameContent: overContent != null, dataFiles: dataFiles);
        PlayLauncher.startsPlay = false;
    }

    public OnlineGame Online { get; }
    public GameTestEngine Engine { get; }
    public TitleSceneController Title => TitleSceneController.Instance!;

    /// <summary>Boots with these settings (story events off) and the services' player id (null: the one stored in the preferences).</summary>
    public void Boot(string settings = "", string? playerId = "me")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Engine.ConfigPath)!);
        File.WriteAllText(Engine.ConfigPath, "{\"EventView\":0" + (settings.Length > 0 ? "," + settings : "") + "}");
        if (playerId != null) Engine.Runtime.Preferences.SetString("local_player_id", playerId);
        Engine.Runtime.Scenes.Load(GameScenes.System, additive: false);
    }

    public void Until(Func<bool> condition, string what) => OnlineGame.RunUntil(Engine, condition, what);

    /// <summary>Until the menu takes a choice and its last item has come to rest.</summary>
    public void UntilMenu()
    {
        Until(() => Title.status == TitleSceneController.Status.MAIN && Title.finishedOp, "the menu");
        Engine.Frames(30);
    }

    /// <summary>Chooses a menu item and waits until its window is open.</summary>
    public void OpenWindow(int item)
    {
        Title._evClickItem(item);
        Until(() => Title.status == TitleSceneController.Status.SUB, "the window");
    }

    public void Tap(Vector2 canvas)
    {
        Engine.Pointer.Hold(Engine.Runtime.Display.CanvasToWindow(canvas)).Release();
        Engine.Frames(2);
    }

    public T Part<T>(string path) where T : Component => Engine.Runtime.Find(path, includeInactive: true)!.GetComponent<T>()!;

    public static void SetConfigMode(bool open) =>
        typeof(SystemManager).GetField("isConfigMode", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(SystemManager.Instance, open);

    /// <summary>A signed continue record in the settings, as a checkpoint save leaves it.</summary>
    public static string Checkpoint(int state, int mode) => SignedRecord(state, 300, 40, 3, mode, 0, 300);

    /// <summary>The seven continue numbers as settings members, signed with the build's key as the game signs them.</summary>
    public static string SignedRecord(int state, int time, int jump, int hp, int mode, int gameover, int adtime)
    {
        var hash = UserInfoContinue.sha256(UserInfoContinue.SignedText(state, time, jump, hp, mode, gameover, adtime), UserInfoContinue.key);
        return $"\"continue_state\":{state},\"continue_time\":{time},\"continue_jump\":{jump},\"continue_hp\":{hp},\"continue_mode\":{mode},"
            + $"\"continue_gameover\":{gameover},\"continue_adtime\":{adtime},\"continue_hash\":\"{hash}\"";
    }

    public void Dispose()
    {
        Engine.Dispose();
        Online.Dispose();
    }
}
