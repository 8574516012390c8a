/*
 * Covers the reading of effect files, from the JSON text to the emitter settings, and the errors
 * for bad or missing ones. Parse takes a name and the text; the name only has to identify the
 * effect in messages, so most tests use inline JSON. The shipped files are read from the content
 * folder, and the last test goes through the runtime to reach the file lookup.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class EffectFileTests
{
    [Fact]
    public void Every_shipped_effect_reads()
    {
        // Climbs from the test binaries' folder until a parent holds content/effects. At the root
        // GetDirectoryName returns null, which ends the search with an exception instead of an
        // endless loop.
        var dir = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(dir, "content", "effects"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("content/effects");
        var files = Directory.GetFiles(Path.Combine(dir, "content", "effects"), "*.effect.json");

        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var effect = EffectFileReader.Parse(Path.GetFileName(file), File.ReadAllText(file));
            Assert.NotEmpty(effect.Emitters);
        }
    }

    [Fact]
    public void Ranges_colour_pairs_words_and_vectors_read_into_the_emitter()
    {
        var e = Assert.Single(EffectFileReader.Parse("Fx", """
            {"emitters": [{
              // comments are allowed, as in scene files
              "count": 3, "lifetime": [0.2, 0.4], "speed": 5, "direction": [1, 0, 0], "gravity": [0, -9, 0],
              "startColor": ["#ff0000", "#0000ff80"], "endColor": "#00ff00", "shape": "spark", "blend": "additive", "space": "local"
            }]}
            """).Emitters);

        // A lone number is read as a range made from that one value, as with speed, while a pair
        // gives min and max.
        Assert.Equal((3, new FloatRange(0.2f, 0.4f), new FloatRange(5f)), (e.Count, e.Lifetime, e.Speed));
        Assert.Equal((Vector3.UnitX, new Vector3(0, -9, 0)), (e.Direction, e.Gravity));
        // Colours are written red, green, blue, alpha, so the trailing 80 is hexadecimal for 128
        // and gives 128 / 255. Without those digits alpha is full.
        Assert.Equal(new ColorRange(new Color(1, 0, 0), new Color(0, 0, 1, 128 / 255f)), e.StartColor);
        Assert.Equal(new ColorRange(new Color(0, 1, 0)), e.EndColor);
        Assert.Equal((QuadShape.Spark, WorldBlend.Additive, EffectSpace.Local), (e.Shape, e.Blend, e.Space));
        // An end size left out stays null, so it can be told apart from a size of 0.
        Assert.Null(e.EndSize);
    }

    [Theory]
    [InlineData("""{"emiters": []}""", "\"emitters\" array")]
    [InlineData("""{"emitters": [{"count": 1}, {"colour": "#fff"}]}""", "emitter 2: unknown setting \"colour\"")]
    [InlineData("""{"emitters": [{"loop": true, "duration": 0, "rate": 3}]}""", "looping emitter needs a \"duration\"")]
    [InlineData("""{"emitters": [{"lifetime": 0}]}""", "\"lifetime\" must be above 0")]
    [InlineData("""{"emitters": [{"count": -1}]}""", "cannot be negative")]
    [InlineData("""{"emitters": [{"cone": 200}]}""", "\"cone\"")]
    [InlineData("""{"emitters": [{"shape": "blob"}]}""", "\"blob\" is not one of square, disc, glow, ring, spark")]
    [InlineData("""{"emitters": [{"startColor": "red"}]}""", "'red' is not a colour")]
    [InlineData("""{"emitters": [{"speed": [1, 2, 3]}]}""", "a range is a number or [min, max]")]
    [InlineData("""{"emitters": [{"count": 1,]""", "Effect 'Fx'")]
    public void A_bad_file_is_refused_with_what_is_wrong_and_where(string json, string expected)
    {
        // Assert.Throws wants exactly this type, so the broken JSON in the last row must surface
        // as an EffectFormatException too. Emitters are numbered from one: the faulty second entry
        // is reported as emitter 2.
        var error = Assert.Throws<EffectFormatException>(() => EffectFileReader.Parse("Fx", json));

        Assert.StartsWith("Effect 'Fx': ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Playing_an_effect_with_no_file_names_the_missing_file()
    {
        using var host = new HeadlessHost();

        var error = Assert.Throws<FileNotFoundException>(() => host.Runtime.Effects.Play("Nope", Vector3.Zero, Vector3.Zero));

        Assert.Contains("effects/Nope.effect.json", error.Message);
    }
}
