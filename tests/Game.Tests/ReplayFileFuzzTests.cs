/*
 * Feeds ReplayFile.Read valid, random, damaged and handcrafted bytes, and accepts only a replay or
 * a ReplayFormatException. The valid bytes come from the shared ReplayRun, so tests clone them
 * before changing anything. Damage is applied at two depths: to the whole file, and to the
 * inflated body that is then packed again, which gets past the container's checks to the body
 * parser.
 */
using CsCheck;
using Engine;
using Game.Replays;

namespace Game.Tests;

/// <summary>The replay parser takes untrusted bytes: whatever they are, it answers a replay or a format error, quickly and within its limits.</summary>
[Collection(ReplayRunCollection.Name)]
public sealed class ReplayFileFuzzTests(ReplayRun run)
{
    [Fact]
    public void A_written_replay_reads_back_equal()
    {
        var read = ReplayFile.Read(run.Bytes);
        // Comparing the rewritten bytes covers everything the format stores, beyond the two parts
        // compared below.
        Assert.Equal(ReplayFile.Write(read), run.Bytes);
        Assert.Equal(run.Replay.Outcome, read.Outcome);
        Assert.Equal(run.Replay.Segments[0].Input.Frames, read.Segments[0].Input.Frames);
    }

    [Fact]
    public void Random_bytes_give_only_the_format_error() =>
        Gen.Byte.Array[0, 4096].Sample(ReadsOrRefuses, iter: 3000);

    [Fact]
    public void Damaged_replays_give_only_the_format_error()
    {
        var valid = run.Bytes;
        Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Byte, Gen.Int[1, 8]).Sample(d =>
        {
            var (at, value, spread) = d;
            var bytes = (byte[])valid.Clone();
            // The "| 1" keeps the XOR mask from being zero, so every touched byte really changes:
            // a value of 0 still flips the lowest bit. The run of bytes is clipped at the end of
            // the file.
            for (var i = at; i < Math.Min(bytes.Length, at + spread); i++) bytes[i] ^= (byte)(value | 1);
            ReadsOrRefuses(bytes);
        }, iter: 400);
    }

    [Fact]
    public void Damaged_bodies_behind_a_good_container_give_only_the_format_error()
    {
        var body = Inflate(run.Bytes);
        Gen.Select(Gen.Int[0, body.Length - 1], Gen.Byte, Gen.Int[0, body.Length]).Sample(d =>
        {
            var (at, value, cut) = d;
            var bytes = (byte[])body.Clone();
            bytes[at] = value;
            // The body is cut at a random length but never before the changed byte: at = 10 with
            // cut = 4 keeps 11 bytes.
            ReadsOrRefuses(DeflatedContainer.Write("EARP"u8, ReplayFile.FormatVersion, bytes.AsSpan(0, Math.Max(cut, at + 1))));
        }, iter: 400);
    }

    /// <summary>
    /// The handwritten headers show the layout: four bytes of magic, two of version, four of body
    /// length, lowest byte first. The bytes ff ff ff 7f thus claim 2147483647 bytes.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "empty", [] },
        { "another magic", [.. "RIFF"u8, 1, 0, 0, 0, 0, 0] },
        { "another format version", DeflatedContainer.Write("EARP"u8, 99, [1, 2, 3]) },
        { "a body claiming more than the limit", [.. "EARP"u8, 1, 0, 0xff, 0xff, 0xff, 0x7f, 0] },
        { "a small file inflating past its declared length", DeflatedContainer.Write("EARP"u8, 1, new byte[1 << 20]) is var big ? Declare(big, 16) : [] },
        { "a deflate bomb within the file limit", Declare(DeflatedContainer.Write("EARP"u8, 1, new byte[64 << 20]), ReplayFile.MaxBodyBytes) },
        { "a count of frames no body can hold", DeflatedContainer.Write("EARP"u8, 1, Frames(ReplayFile.MaxFramesPerSegment)) },
        { "a file over the size limit", new byte[ReplayFile.MaxFileBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_is_refused_with_a_reason(string what, byte[] bytes)
    {
        // Assert.Throws wants this exact exception type, so an overflow or out-of-memory error
        // fails the test.
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bytes));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), what);
    }

    private static void ReadsOrRefuses(byte[] bytes)
    {
        // Any other exception escapes and fails the sample.
        try { ReplayFile.Read(bytes); }
        catch (ReplayFormatException) { }
    }

    private static byte[] Inflate(byte[] file) =>
        DeflatedContainer.Read(file, "EARP"u8, ReplayFile.FormatVersion, ReplayFile.MaxFileBytes, ReplayFile.MaxBodyBytes);

    /// <summary>The container with its declared body length replaced.</summary>
    private static byte[] Declare(byte[] file, int length)
    {
        var copy = (byte[])file.Clone();
        // Offset 6 is where the length starts, after the magic and the version; the compressed
        // data stays as it was.
        BitConverter.GetBytes(length).CopyTo(copy, 6);
        return copy;
    }

    /// <summary>A body with one segment of a new run that claims <paramref name="count"/> frames and holds none.</summary>
    private static byte[] Frames(int count)
    {
        // The writes must follow the order in which the parser reads the fields, or it would
        // refuse the body before reaching the count at the end.
        var w = new BodyWriter();
        w.String("1.0.0");
        w.String(new string('0', 64));
        w.Int(0);
        w.Int(1);
        foreach (var n in new[] { 0, 0, 0, 3, 0, 0, 0 }) w.Int(n);
        w.Int(0);
        w.Int(0);
        w.Bool(true);
        w.Float(0f);
        w.Byte(16);
        w.Float(0f);
        w.Float(0f);
        w.UInt(0);
        w.Int(count);
        return w.ToArray();
    }
}
