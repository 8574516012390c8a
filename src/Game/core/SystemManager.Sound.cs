using Engine;

namespace Game;

public sealed partial class SystemManager
{
    public enum SoundType
    {
        BGM = 0,
        SE = 1,
        VOICE = 2,
    }

    /// <summary>Plays a cue on a source at the player's volume for its category. Voices are silent: a voice request only stops (when forced).</summary>
    public static void PlaySound(SoundSource? src, string cueName, SoundType type, bool isForceStop)
    {
        if (src is null) return;
        var config = Config.Instance ?? new Config();
        switch (type)
        {
            case SoundType.BGM:
                src.Volume = config.BGMVol / 100f;
                src.Play(cueName);
                break;
            case SoundType.SE:
                src.Volume = config.SEVol / 100f;
                src.Play(cueName);
                break;
            case SoundType.VOICE:
                if (isForceStop) src.Stop();
                break;
            default:
                src.Volume = 1f;
                src.Play(cueName);
                break;
        }
    }

    /// <summary>Restarts the music with <paramref name="cueName"/>, even when it is the cue already playing.</summary>
    public static void PlayBGM(string cueName)
    {
        var music = Instance?.BGM;
        music?.Stop();
        PlaySound(music, cueName, SoundType.BGM, false);
    }

    public static void PlaySystemSE(string cueName) => PlaySound(Instance?.systemSE, cueName, SoundType.SE, false);

    /// <summary>Fades the music to silence over 1 s; it keeps playing at volume 0 until the next PlayBGM. The fade is never cancelled.</summary>
    public static void FadeoutBGM()
    {
        if (Instance?.BGM is { } music) music.VolumeTo(0f, 1f).SetEase(Ease.Linear);
    }

    public static void ApplyBGMVolume()
    {
        if (Instance?.BGM is { } music) music.Volume = (Config.Instance?.BGMVol ?? 90) / 100f;
    }

    internal SoundSource? SystemSESource => systemSE;
    internal SoundSource? BGMSource => BGM;
}
