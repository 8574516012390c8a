using System.Globalization;
using System.Text.RegularExpressions;

namespace ContentBuild.Sound;

/// <summary>A note (or drum hit) of a music track, timed in beats (quarter notes).</summary>
public sealed record NoteEvent(double Start, double Length, int Midi, double Velocity, double Gate);

/// <param name="Pan">Place in the stereo picture, −1 left … 1 right.</param>
public sealed record MusicTrack(string Name, string Instrument, double Volume, double ReverbSend, double Pan, List<NoteEvent> Notes, double LengthBeats);

public sealed record MusicPiece(string Title, double Tempo, int Meter, double Reverb, List<MusicTrack> Tracks)
{
    public double LengthBeats => Tracks.Max(t => t.LengthBeats);
    public double SecondsPerBeat => 60.0 / Tempo;
}

/// <summary>
/// Parser of the compact note format of the music sources (a small MML dialect): header lines
/// <c>title</c>, <c>tempo</c>, <c>meter</c>, <c>reverb</c>, then <c>track NAME INSTRUMENT [vol V] [send S] [pan P]</c>
/// (pan −1 left … 1 right) followed by note lines. Inside a track, <c>part NAME</c> … <c>end</c> names a passage
/// without playing it, and <c>@NAME</c> in the notes plays it there (parts may use earlier parts), so a piece's sections
/// are written once and arranged. Notes: <c>c d e f g a b</c> with <c>+ #</c> or <c>-</c>, a length (1 2 4 8 16 32, dot for
/// half as long again), <c>&amp;</c> ties into the next note; <c>r</c> rests; <c>o4</c>, <c>&lt;</c>, <c>&gt;</c> set
/// the octave; <c>l8</c> the default length; <c>v0</c>..<c>v15</c> the velocity; <c>q1</c>..<c>q8</c> the held part
/// of each note in eighths; <c>{ceg}4</c> a chord; <c>[ ... ]3</c> repeats; <c>|</c> a bar line that must fall on a
/// whole bar; <c>;</c> starts a comment.
/// </summary>
public static class Mml
{
    private static readonly Regex Token = new(@"\G\s*(?:(?<bar>\|)|(?<open>\[)|(?<close>\])(?<times>\d*)|(?<chord>\{[a-g+#\-<>\s]+\})(?<clen>\d*)(?<cdot>\.?)(?<ctie>&?)|(?<note>[a-g])(?<acc>[+#\-]?)(?<len>\d*)(?<dot>\.?)(?<tie>&?)|(?<rest>r)(?<rlen>\d*)(?<rdot>\.?)|(?<cmd>[olvq])(?<num>\d+)|(?<up>>)|(?<down><))", RegexOptions.Compiled);
    private static readonly int[] PitchClass = [9, 11, 0, 2, 4, 5, 7]; // a b c d e f g

    public static MusicPiece Parse(string text, string fileName)
    {
        string title = fileName;
        double tempo = 120, reverb = 0.2;
        var meter = 4;
        var tracks = new List<MusicTrack>();
        (string Name, string Inst, double Vol, double Send, double Pan, List<string> Lines, Dictionary<string, List<string>> Parts)? current = null;
        List<string>? openPart = null;
        var pending = new List<(string, string, double, double, double, List<string>, Dictionary<string, List<string>>)>();
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.Split(';')[0].Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "title" when current is null: title = line[5..].Trim(); break;
                case "tempo" when current is null: tempo = Num(words[1]); break;
                case "meter" when current is null: meter = (int)Num(words[1]); break;
                case "reverb" when current is null: reverb = Num(words[1]); break;
                case "track":
                    if (openPart is not null) throw new FormatException($"{fileName}: a part of track {current?.Name} has no 'end'");
                    if (current is { } c) pending.Add(c);
                    double vol = 1, send = 0.3, pan = 0;
                    for (var i = 3; i + 1 < words.Length; i += 2)
                        if (words[i] == "vol") vol = Num(words[i + 1]);
                        else if (words[i] == "send") send = Num(words[i + 1]);
                        else if (words[i] == "pan") pan = Num(words[i + 1]);
                        else throw new FormatException($"{fileName}: unknown track option '{words[i]}'");
                    if (words.Length < 3 || !Instruments.Names.Contains(words[2]))
                        throw new FormatException($"{fileName}: track needs a name and one of the instruments {string.Join(", ", Instruments.Names)}: {line}");
                    current = (words[1], words[2], vol, send, pan, new List<string>(), new Dictionary<string, List<string>>());
                    break;
                case "part" when current is { } t && openPart is null && words.Length == 2:
                    if (!t.Parts.TryAdd(words[1], openPart = new List<string>()))
                        throw new FormatException($"{fileName}/{t.Name}: part {words[1]} is named twice");
                    break;
                case "end" when openPart is not null && words.Length == 1:
                    openPart = null;
                    break;
                default:
                    if (current is null) throw new FormatException($"{fileName}: notes before the first track: {line}");
                    (openPart ?? current.Value.Lines).Add(line);
                    break;
            }
        }
        if (openPart is not null) throw new FormatException($"{fileName}: a part of track {current?.Name} has no 'end'");
        if (current is { } last) pending.Add(last);
        foreach (var (name, inst, vol, send, pan, lines, parts) in pending)
        {
            var where = $"{fileName}/{name}";
            var (notes, length) = ParseTrack(Expand(string.Join(' ', lines), parts, where, 0), meter, where);
            tracks.Add(new MusicTrack(name, inst, vol, send, pan, notes, length));
        }
        var piece = new MusicPiece(title, tempo, meter, reverb, tracks);
        foreach (var t in tracks)
            if (Math.Abs(t.LengthBeats - piece.LengthBeats) > 1e-6)
                throw new FormatException($"{fileName}: track {t.Name} lasts {t.LengthBeats} beats, the piece {piece.LengthBeats}");
        return piece;
    }

    private static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static readonly Regex PartUse = new(@"@(\w+)", RegexOptions.Compiled);

    /// <summary>Replaces every <c>@NAME</c> by the notes of that part, recursively (a part playing itself is refused).</summary>
    private static string Expand(string notes, Dictionary<string, List<string>> parts, string where, int depth) =>
        PartUse.Replace(notes, m =>
        {
            if (!parts.TryGetValue(m.Groups[1].Value, out var part)) throw new FormatException($"{where}: unknown part '{m.Value}'");
            if (depth >= 8) throw new FormatException($"{where}: parts nested too deep at '{m.Value}'");
            return " " + Expand(string.Join(' ', part), parts, where, depth + 1) + " ";
        });

    private static (List<NoteEvent>, double) ParseTrack(string src, int meter, string where)
    {
        var notes = new List<NoteEvent>();
        int octave = 4, defLen = 4, velocity = 12, gate = 7;
        double time = 0, lastBar = 0;
        var tieFrom = -1;
        var repeats = new Stack<(int Pos, int Done)>();
        var pos = 0;
        while (pos < src.Length)
        {
            if (src[pos..].Trim().Length == 0) break;
            var m = Token.Match(src, pos);
            if (!m.Success) throw new FormatException($"{where}: cannot read '{src[pos..Math.Min(src.Length, pos + 16)]}'");
            pos = m.Index + m.Length;
            double Len(string digits, string dot) => (digits.Length > 0 ? 4.0 / int.Parse(digits) : 4.0 / defLen) * (dot.Length > 0 ? 1.5 : 1);
            double Vel() => velocity / 15.0;

            void AddNote(int midi, double len, bool tie)
            {
                if (tieFrom >= 0 && notes[tieFrom].Midi == midi)
                    notes[tieFrom] = notes[tieFrom] with { Length = notes[tieFrom].Length + len, Gate = gate / 8.0 };
                else
                {
                    notes.Add(new NoteEvent(time, len, midi, Vel(), gate / 8.0));
                    tieFrom = notes.Count - 1;
                }
                if (!tie) tieFrom = -1;
            }

            if (m.Groups["bar"].Success)
            {
                // Bar lines at the start and end of lines meet: a bar of no length is allowed.
                var bar = time - lastBar;
                if (bar > 1e-6 && Math.Abs(bar - meter) > 1e-6) throw new FormatException($"{where}: a bar ending at beat {time} lasts {bar} beats, not {meter}");
                lastBar = time;
            }
            else if (m.Groups["open"].Success) repeats.Push((pos, 1));
            else if (m.Groups["close"].Success)
            {
                var (start, done) = repeats.Pop();
                var times = m.Groups["times"].Value.Length > 0 ? int.Parse(m.Groups["times"].Value) : 2;
                if (done < times) { repeats.Push((start, done + 1)); pos = start; }
            }
            else if (m.Groups["note"].Success)
            {
                var len = Len(m.Groups["len"].Value, m.Groups["dot"].Value);
                AddNote(Midi(m.Groups["note"].Value[0], m.Groups["acc"].Value, octave), len, m.Groups["tie"].Value.Length > 0);
                time += len;
            }
            else if (m.Groups["chord"].Success)
            {
                var len = Len(m.Groups["clen"].Value, m.Groups["cdot"].Value);
                var o = octave;
                var inner = m.Groups["chord"].Value.Trim('{', '}');
                for (var i = 0; i < inner.Length; i++)
                {
                    var ch = inner[i];
                    if (ch == '>') o++;
                    else if (ch == '<') o--;
                    else if (ch is >= 'a' and <= 'g')
                    {
                        var acc = i + 1 < inner.Length && inner[i + 1] is '+' or '#' or '-' ? inner[++i].ToString() : "";
                        notes.Add(new NoteEvent(time, len, Midi(ch, acc, o), Vel(), gate / 8.0));
                    }
                }
                tieFrom = -1;
                time += len;
            }
            else if (m.Groups["rest"].Success) { time += Len(m.Groups["rlen"].Value, m.Groups["rdot"].Value); tieFrom = -1; }
            else if (m.Groups["up"].Success) octave++;
            else if (m.Groups["down"].Success) octave--;
            else
            {
                var n = int.Parse(m.Groups["num"].Value);
                switch (m.Groups["cmd"].Value)
                {
                    case "o": octave = n; break;
                    case "l": defLen = n; break;
                    case "v": velocity = Math.Clamp(n, 0, 15); break;
                    case "q": gate = Math.Clamp(n, 1, 8); break;
                }
            }
        }
        if (repeats.Count > 0) throw new FormatException($"{where}: unclosed repeat");
        return (notes, time);
    }

    private static int Midi(char name, string acc, int octave)
    {
        var pc = PitchClass[name - 'a'];
        if (acc is "+" or "#") pc++;
        else if (acc == "-") pc--;
        return 12 * (octave + 1) + pc;
    }
}
