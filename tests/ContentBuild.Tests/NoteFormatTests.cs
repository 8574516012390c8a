/*
 * Runs short note texts through Mml.Parse and checks the resulting notes or the error text. Parse
 * supplies the header for tests about notes alone; header and track errors use complete texts.
 */
using ContentBuild.Sound;

namespace ContentBuild.Tests;

public class NoteFormatTests
{
    private static MusicPiece Parse(string notes) => Mml.Parse("tempo 120\nmeter 4\ntrack t pulse25\n" + notes, "test.mml");

    /// <summary>
    /// Expected lengths are in quarter-note beats. In the second case four eighths and a half rest
    /// make 2 + 2 = 4; c+ and d- are both 73, and the rest adds time but no note.
    /// </summary>
    [Theory]
    [InlineData("c4 d4 e4 f4", 4, new[] { 60, 62, 64, 65 })]
    [InlineData("o5 l8 c c+ d- >c< r2 |", 4, new[] { 72, 73, 73, 84 })]
    [InlineData("c2.& c4", 4, new[] { 60 })]
    [InlineData("[c8 e8]2 g2", 4, new[] { 60, 64, 60, 64, 67 })]
    [InlineData("{ceg}1", 4, new[] { 60, 64, 67 })]
    public void Notes_lengths_octaves_ties_repeats_and_chords(string notes, double beats, int[] midi)
    {
        var track = Parse(notes).Tracks.Single();
        Assert.Equal(beats, track.LengthBeats, 6);
        Assert.Equal(midi, track.Notes.Select(n => n.Midi));
    }

    [Fact]
    public void A_tie_joins_the_notes_into_one()
    {
        var note = Parse("c2.& c4").Tracks.Single().Notes.Single();
        Assert.Equal((0.0, 4.0), (note.Start, note.Length));
    }

    /// <summary>
    /// The first case closes a bar after 3 of its 4 beats. The place is reported as file name,
    /// slash, track name.
    /// </summary>
    [Theory]
    [InlineData("c4 d4 e4 | f4", "lasts 3 beats")]
    [InlineData("[c4 d4", "unclosed repeat")]
    [InlineData("c4 x4", "cannot read")]
    public void Mistakes_are_reported_with_their_place(string notes, string message)
    {
        var e = Assert.Throws<FormatException>(() => Parse(notes));
        Assert.Contains(message, e.Message);
        Assert.Contains("test.mml/t", e.Message);
    }

    [Fact]
    public void An_unknown_instrument_is_refused()
    {
        var e = Assert.Throws<FormatException>(() => Mml.Parse("track lead kazoo\nc1", "kazoo.mml"));
        Assert.Contains("kazoo.mml: track needs", e.Message);
    }

    [Fact]
    public void Tracks_of_different_lengths_are_refused()
    {
        // A whole note lasts 4 beats and a half note 2, so track b is the one that disagrees with
        // the first.
        var e = Assert.Throws<FormatException>(() => Mml.Parse("track a tri\nc1\ntrack b tri\nc2", "two.mml"));
        Assert.Contains("track b lasts 2 beats", e.Message);
    }
}
