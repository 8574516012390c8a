using System.Text.Json.Serialization;
using Engine;

namespace Game;

/// <summary>The player's settings and the continue record. Field order is the file's member order.</summary>
public sealed class Config : SavableSingleton<Config>
{
    public int verMajor = 1;
    public int verMinor = 0;
    public int BGMVol = 90;
    public int SEVol = 90;
    public int VoiceVol = 90;
    public int Lang = 0;
    public int FPS = 60;
    public int FPSView = 0;
    public int Quality = 0;
    public int EventView = 1;
    public int Mode = 0;
    public int continue_state = 0;
    public int continue_time = 0;
    public int continue_jump = 0;
    public int continue_hp = 3;
    public int continue_mode = 0;
    public int continue_gameover = 0;
    public int continue_adtime = 0;
    public string continue_hash = "";

    public const int ModeCount = 3;

    [JsonIgnore] public bool IsCorvane => Mode == 0;
    [JsonIgnore] public bool IsSmash => Mode == 1;
    [JsonIgnore] public bool IsOriginal => Mode == 2;

    public static bool IsMode(int mode) => mode is >= 0 and < ModeCount;

    /// <summary>
    /// Settings edited by hand or left by another build: each value the game could not use takes its default. The
    /// continue numbers are the continue record's to check (they are signed), and the file is only rewritten by the next save.
    /// </summary>
    protected override void TakeDefaultsOutOfRange(Log log)
    {
        var defaults = new Config();
        Check(ref BGMVol, nameof(BGMVol), IsPercent, defaults.BGMVol, log);
        Check(ref SEVol, nameof(SEVol), IsPercent, defaults.SEVol, log);
        Check(ref VoiceVol, nameof(VoiceVol), IsPercent, defaults.VoiceVol, log);
        Check(ref FPS, nameof(FPS), v => v is 30 or 60, defaults.FPS, log);
        Check(ref FPSView, nameof(FPSView), IsSwitch, defaults.FPSView, log);
        Check(ref Quality, nameof(Quality), IsSwitch, defaults.Quality, log);
        Check(ref EventView, nameof(EventView), IsSwitch, defaults.EventView, log);
        Check(ref Mode, nameof(Mode), IsMode, defaults.Mode, log);
    }

    private static bool IsPercent(int v) => v is >= 0 and <= 100;
    private static bool IsSwitch(int v) => v is 0 or 1;

    private static void Check(ref int value, string name, Func<int, bool> inRange, int fallback, Log log)
    {
        if (inRange(value)) return;
        log.Warning($"Setting {name}={value} is out of range; {fallback} is used.");
        value = fallback;
    }
}
