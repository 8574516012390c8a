/*
 * Compares the built content's manifest, a JSON object of kinds that each map names to file paths,
 * with the names listed here, with the files on disk and with the cue sheet. The manifest is
 * parsed once into a static field, and Names turns one of its kinds into a set for the tests to
 * query. The tests only read, so the content must be built before they run.
 */
using System.Text.Json;

namespace ContentBuild.Tests;

/// <summary>Every name the game asks for by string exists in the built content.</summary>
public class RequiredNamesTests
{
    /// <summary>
    /// The document is not disposed, because its root element must stay readable for as long as
    /// tests use it.
    /// </summary>
    private static readonly JsonElement Manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, "manifest.json"))).RootElement;

    /// <summary>
    /// A kind the manifest lacks gives an empty set, so the test lists all the wanted names as
    /// missing instead of failing on the lookup.
    /// </summary>
    private static HashSet<string> Names(string kind) =>
        Manifest.TryGetProperty(kind, out var names) ? names.EnumerateObject().Select(p => p.Name).ToHashSet() : [];

    /// <summary>
    /// Each row is one test case: a kind and its names, separated by single spaces. A kind may take
    /// several rows. A double space would yield an empty name and be reported as missing.
    /// </summary>
    public static TheoryData<string, string> Required() => new()
    {
        { "cue", "CursorOK CursorCancel CursorMove Encount Result ItemGet IntroCall ChapterSelect" },
        { "cue", "Magic_01 Magic_02 Jump_01 Jump_02 FootSound_01_L FootSound_01_R Hit_01 Needle Swing_01 SwordAttack_01 Dead Rolling" },
        { "cue", "Arrow Warp Dash Collision Leaf DamageArea Swing1 Swing2 Swing3 Sword1 Sword2 Ice1 Ice2 Break Wind" },
        { "cue", "Fire_01 Fire_02 Fire_03 Damage Voice Voice_Laugh Voice_Attack Voice_Damage" },
        { "cue", "BGM01 BGM02 BGM03 BGM04 BGM05 BGM06 BGM07 BGM08 BGM09" },
        { "effect-state", "Magic Magic2 Jump Ground Hit Dead Damage Breath BossDead Boss5Dead Magic_01" },
        { "effect-state", "move01 move02 move03 move04 foot_smoke1 foot_smoke3 sword_attack1 sword_attack2 damage01 bossbreak leaves01 fire01 holy_attack" },
        { "portrait", "PLAYER PLAYER-2 PLAYER-3 PLAYER-4 PLAYER-5 BOSS1 BOSS2 BOSS2-2 BOSS2-3 BOSS3 pray" },
        { "sprite", "heroine skeleton skeleton2 skeleton3 skeleton_sword whitehead cornrabbit eagle flower boss1 boss2 boss2_arm boss3 boss4" },
        { "sprite", "arrow icicle ice_block fireball flame rock rolling_rock speed_bar door gear move_floor magic_ball heart warp spikes breakable" },
        { "ui", "config pause pause_on button window window_small letterbox msgbox msgbox_name next boss_panel boss_bar label_boss result_window" },
        { "ui", "boss1_icon boss2_icon boss3_icon boss4_icon pray_icon" },
        { "title", "logo maker_logo copyright chara chara_shadow bg bg2" },
        { "scenery", "stage1_sky stage2_sky stage3_sky stage4_sky sky_normal sky_danger mist godray gradation_diagonal boss_encount" },
        { "font", "NotoSansCJKjp-Regular" },
    };

    [Theory]
    [MemberData(nameof(Required))]
    public void Built_content_has_every_name_the_game_asks_for(string kind, string names)
    {
        var built = Names(kind);
        // Gathers all missing names, so one failure shows the whole gap.
        var missing = names.Split(' ').Where(n => !built.Contains(n)).ToList();
        Assert.True(missing.Count == 0, $"{kind} missing: {string.Join(", ", missing)}");
    }

    [Fact]
    public void Every_asset_in_the_manifest_exists()
    {
        // Names may share a file, so each path is checked once, relative to the content folder.
        var missing = Manifest.EnumerateObject()
            .SelectMany(kind => kind.Value.EnumerateObject().Select(n => n.Value.GetString()!))
            .Distinct()
            .Where(path => !File.Exists(Path.Combine(Repo.Content, path)))
            .ToList();
        Assert.Empty(missing);
        // An empty manifest has no missing files either, so the number of kinds is checked too.
        Assert.True(Manifest.EnumerateObject().Count() >= 8);
    }

    [Fact]
    public void The_cue_sheet_and_the_manifest_name_the_same_cues()
    {
        var sheet = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, "sound", "cues.json"))).RootElement
            .EnumerateObject().Select(p => p.Name).ToHashSet();
        // Sorting makes the order in the two files irrelevant, while a cue missing from either
        // side still fails.
        Assert.Equal(sheet.Order(), Names("cue").Order());
    }

    [Fact]
    public void The_font_licence_ships_beside_the_font()
    {
        var licence = File.ReadAllText(Path.Combine(Repo.Content, "fonts", "OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence);
        Assert.Contains("Noto Sans CJK JP", licence);
        // OpenType with CFF outlines starts with "OTTO".
        Assert.Equal("OTTO"u8.ToArray(), File.ReadAllBytes(Path.Combine(Repo.Content, "fonts", "NotoSansCJKjp-Regular.otf"))[..4]);
    }
}
