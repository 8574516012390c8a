using System.Globalization;
using Engine;
using Game.MainScene;

namespace Game;

/// <summary>
/// The continue record: the checkpoint a run can be resumed from, kept in the settings file with a keyed
/// signature (HMAC-SHA256) over its seven numbers; a record whose signature does not match counts as empty.
/// </summary>
public sealed class UserInfoContinue
{
    public const int EmptyHP = 3;
    /// <summary>Game overs of a record that failed its check (so it never earns the no-continue reward).</summary>
    public const int UnverifiedGameovers = 3;
    /// <summary>The last boss checkpoint: after boss 3.</summary>
    public const int LastBossState = MainSceneController.LevelCount - 1;
    /// <summary>The highest state a record can hold: the checkpoint half-way up stage 1.</summary>
    public const int LastState = MainSceneController.Stage1CheckpointState;
    /// <summary>The longest play clock, in whole seconds, that a ranked time can hold.</summary>
    public const int MostTime = (UserInfo.NoTime - 1) / 100;
    /// <summary>Jumps and game overs beyond what the ranking can show are not from a real run.</summary>
    public const int MostCount = UserInfo.NoJump - 1;
    /// <summary>The stored hit points are the heroine's maximum: the start's, and one heart per level, each of which a resumed run can take a second time.</summary>
    public const int MostHP = PlayerAgent.StartHP + 2 * MainSceneController.LevelCount;

    /// <summary>The build's signing key, shared with the player's server record.</summary>
    public static string key => UserInfo.key;

    public int continue_state;
    public int continue_time;
    public int continue_jump;
    public int continue_hp = EmptyHP;
    public int continue_mode;
    public int continue_gameover;
    public int continue_adtime;

    /// <summary>HMAC-SHA256 of the UTF-8 text under the UTF-8 key, as 64 lowercase hexadecimal digits.</summary>
    public static string sha256(string planeStr, string key) => UserInfo.sha256(planeStr, key);

    /// <summary>The seven numbers in decimal, in file order, without separators.</summary>
    public static string SignedText(int state, int time, int jump, int hp, int mode, int gameover, int adtime) =>
        string.Concat(new[] { state, time, jump, hp, mode, gameover, adtime }.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Takes the record from the settings if its signature holds and every number is one a run can have, else the
    /// empty record (a record signed with the build's key can still be made by hand). Never writes the file.
    /// </summary>
    public void GetContinueState()
    {
        var c = Config.Instance;
        if (c != null && string.Equals(sha256(SignedText(c.continue_state, c.continue_time, c.continue_jump, c.continue_hp, c.continue_mode,
                c.continue_gameover, c.continue_adtime), key), c.continue_hash, StringComparison.Ordinal))
        {
            if (OutOfRange(c) is not { } field)
            {
                (continue_state, continue_time, continue_jump, continue_hp) = (c.continue_state, c.continue_time, c.continue_jump, c.continue_hp);
                (continue_mode, continue_gameover, continue_adtime) = (c.continue_mode, c.continue_gameover, c.continue_adtime);
                return;
            }
            Debug.LogWarning($"The continue record is ignored: {field} is out of range.");
        }
        (continue_state, continue_time, continue_jump, continue_hp) = (0, 0, 0, EmptyHP);
        (continue_mode, continue_gameover, continue_adtime) = (0, UnverifiedGameovers, 0);
    }

    /// <summary>The first stored number no run can have, as "name=value"; null when all are in range.</summary>
    private static string? OutOfRange(Config c) =>
        c.continue_state is < 0 or > LastState ? $"continue_state={c.continue_state}"
        : c.continue_time is < 0 or > MostTime ? $"continue_time={c.continue_time}"
        : c.continue_jump is < 0 or > MostCount ? $"continue_jump={c.continue_jump}"
        : c.continue_hp is < PlayerAgent.StartHP or > MostHP ? $"continue_hp={c.continue_hp}"
        : !Config.IsMode(c.continue_mode) ? $"continue_mode={c.continue_mode}"
        : c.continue_gameover is < 0 or > MostCount ? $"continue_gameover={c.continue_gameover}"
        // Both clock fields are written from the same clock.
        : c.continue_adtime != c.continue_time ? $"continue_adtime={c.continue_adtime}"
        : null;

    /// <summary>Signs the record into the settings and saves them; false (logged) when the file could not be written.</summary>
    public bool SetContinueState()
    {
        if (Config.Instance is not { } c) return false;
        (c.continue_state, c.continue_time, c.continue_jump, c.continue_hp) = (continue_state, continue_time, continue_jump, continue_hp);
        (c.continue_mode, c.continue_gameover, c.continue_adtime) = (continue_mode, continue_gameover, continue_adtime);
        c.continue_hash = sha256(SignedText(continue_state, continue_time, continue_jump, continue_hp, continue_mode, continue_gameover, continue_adtime), key);
        return Config.Save();
    }
}
