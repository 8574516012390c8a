using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentBuild.Sound;

/// <summary>One synthesised voice of a sound effect; see the README section "Content build" for the fields.</summary>
public sealed class Layer
{
    public double At { get; set; }
    public double Dur { get; set; } = 0.2;
    public Waveform Wave { get; set; } = Waveform.Square;
    public double Duty { get; set; } = 0.5;
    /// <summary>Start frequency and optionally the end frequency of an exponential glide, in Hz.</summary>
    public double[] Freq { get; set; } = [440];
    /// <summary>Shape of the glide: progress raised to this power.</summary>
    public double Curve { get; set; } = 1;
    /// <summary>Arpeggio: semitone offsets taken in turn every <see cref="Step"/> seconds.</summary>
    public double[]? Steps { get; set; }
    public double Step { get; set; } = 0.05;
    public double Attack { get; set; } = 0.003;
    /// <summary>Exponential decay time constant in seconds; 0 holds the level.</summary>
    public double Decay { get; set; }
    public double Release { get; set; } = 0.02;
    /// <summary>Low-pass, high-pass or band-pass cutoff: start and optionally end, in Hz.</summary>
    public double[]? Lp { get; set; }
    public double[]? Hp { get; set; }
    public double[]? Bp { get; set; }
    public double Q { get; set; } = 0.8;
    /// <summary>Vibrato rate in Hz and depth in semitones.</summary>
    public double[]? Vibrato { get; set; }
    public double Gain { get; set; }
    /// <summary>Phase modulation by a sine at frequency × ratio, with this index (decays with the envelope).</summary>
    public double FmRatio { get; set; }
    public double FmIndex { get; set; }
    public int Repeat { get; set; } = 1;
    public double Every { get; set; } = 0.1;
    /// <summary>Level change per repeat in dB.</summary>
    public double RepeatGain { get; set; }
    /// <summary>Pitch change per repeat, in semitones (a falling cackle, a rising chime).</summary>
    public double RepeatPitch { get; set; }
    /// <summary>Random pitch offset per repeat, in semitones.</summary>
    public double Jitter { get; set; }
    /// <summary>Amplitude tremolo rate in Hz and depth 0..1.</summary>
    public double[]? Tremolo { get; set; }
}

public sealed class EffectSpec
{
    public string? Note { get; set; }
    public Layer[] Layers { get; set; } = [];
    /// <summary>Echo delay in seconds, feedback and wet level.</summary>
    public double[]? Echo { get; set; }
    public double Reverb { get; set; }
    /// <summary>Loudness offset from the common effect level, in dB (quiet footsteps, loud crashes).</summary>
    public double Level { get; set; }

    public static Dictionary<string, EffectSpec> Load(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, EffectSpec>>(File.ReadAllText(path), Options)
        ?? throw new InvalidDataException(path + " is empty");

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };
}
