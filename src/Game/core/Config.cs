using System.Text.Json.Serialization;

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

    [JsonIgnore] public bool IsCorvane => Mode == 0;
    [JsonIgnore] public bool IsSmash => Mode == 1;
    [JsonIgnore] public bool IsOriginal => Mode == 2;
}
