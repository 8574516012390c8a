/*
 * Turns each listed effect name into its content path, parses that file and looks up the textures
 * of its emitters, without starting a game. The list is kept by hand, so an effect newly played by
 * name is covered only once it is added here.
 */
using Engine;

namespace Game.Tests;

/// <summary>Data check: every particle effect the game plays by name exists, parses, and finds its textures.</summary>
public sealed class EffectContentTests
{
    private static readonly ContentStore Content = new(GameTestEngine.GameContentRoot);

    public static TheoryData<string> GameEffects => new()
    {
        "Magic", "Magic2", "Jump", "Ground", "Hit", "Dead", "Damage", "Breath", "BossDead", "Boss5Dead", "Magic_01",
        "move01", "move02", "move03", "move04", "foot_smoke1", "foot_smoke3", "sword_attack1", "sword_attack2",
        "damage01", "bossbreak", "leaves01", "fire01", "holy_attack", "Celebrate",
    };

    [Theory]
    [MemberData(nameof(GameEffects))]
    public void The_effect_exists_parses_and_its_textures_exist(string name)
    {
        var path = $"effects/{name}.effect.json";
        Assert.True(Content.Exists(path), path);
        var effect = EffectFileReader.Parse(name, Content.ReadText(path));
        // A file without emitters would parse and pass the texture check without testing anything.
        // An emitter without a texture is allowed.
        Assert.NotEmpty(effect.Emitters);
        foreach (var e in effect.Emitters)
            if (e.Texture is { } texture) Assert.True(Content.Exists(texture), $"{name}: {texture}");
    }
}
