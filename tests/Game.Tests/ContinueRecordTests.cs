/*
 * Follows the continue record from its seven numbers through the signed text and signature into
 * the settings file and back. SetContinueState signs the numbers and saves them with the settings.
 * GetContinueState reads them from the loaded Config and gives the empty record when the signature
 * or a range does not hold. Tests that go through the file therefore call Config.Load between the
 * two, so that the numbers come from disk and not from memory.
 */
namespace Game.Tests;

/// <summary>The continue record: its signed text, its signature, and how edited settings files are treated.</summary>
public sealed class ContinueRecordTests : IDisposable
{
    private readonly GameTestEngine _engine = new();
    private readonly Config _config;

    /// <summary>
    /// Loading first gives the continue record a current Config to work on. _config is that same
    /// object until a test calls Load again.
    /// </summary>
    public ContinueRecordTests() => _config = Config.Load();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A valid record whose numbers, apart from continue_hp, differ from those of the empty record.
    /// The tests of refused records read into it, so leftovers would show. continue_adtime equals
    /// continue_time because a record where they differ is refused.
    /// </summary>
    private static UserInfoContinue Checkpoint() => new()
    {
        continue_state = 1, continue_time = 754, continue_jump = 120, continue_hp = 3, continue_mode = 2, continue_gameover = 1, continue_adtime = 754,
    };

    [Fact]
    public void The_signed_text_is_the_seven_numbers_in_order_without_separators()
    {
        // The parts are 1, 754, 120, 3, 2, 1 and 754, joined as they stand.
        Assert.Equal("1754120321754", UserInfoContinue.SignedText(1, 754, 120, 3, 2, 1, 754));
        // A negative number keeps its sign: -3 followed by six zeros.
        Assert.Equal("-3000000", UserInfoContinue.SignedText(-3, 0, 0, 0, 0, 0, 0));
    }

    [Fact]
    public void The_signature_is_the_hmac_sha256_of_the_text_in_lowercase_hex()
    {
        // printf '1754120321754' | openssl dgst -sha256 -hmac 'Qm7vR2xa'
        Assert.Equal("8456d4be15a8949adcdb8af7d08dcdd4c8c27669cf3c744207697c3a790a799b", UserInfoContinue.sha256("1754120321754", "Qm7vR2xa"));
    }

    [Fact]
    public void A_saved_record_reads_back_whole()
    {
        Assert.True(Checkpoint().SetContinueState());
        var read = new UserInfoContinue();

        Config.Load();
        read.GetContinueState();

        Assert.Equal((1, 754, 120, 3, 2, 1, 754), (read.continue_state, read.continue_time, read.continue_jump, read.continue_hp,
            read.continue_mode, read.continue_gameover, read.continue_adtime));
        // SHA-256 gives 32 bytes, which makes 64 hex digits.
        Assert.Equal(64, Config.Instance!.continue_hash.Length);
    }

    /// <summary>
    /// Each row changes one number and leaves the stored signature as it was. Setting continue_mode
    /// from 2 to 0 still gives a record with every number in range, so there only the signature can
    /// tell.
    /// </summary>
    [Theory]
    [InlineData("continue_state", 2)]
    [InlineData("continue_time", 10)]
    [InlineData("continue_jump", 0)]
    [InlineData("continue_hp", 9)]
    [InlineData("continue_mode", 0)]
    [InlineData("continue_gameover", 0)]
    [InlineData("continue_adtime", 1)]
    public void A_number_edited_in_the_file_gives_the_empty_record_and_the_file_is_left_alone(string field, int value)
    {
        Checkpoint().SetContinueState();
        var text = File.ReadAllText(_engine.ConfigPath);
        var edited = System.Text.RegularExpressions.Regex.Replace(text, $"\"{field}\":-?\\d+", $"\"{field}\":{value}");
        // Guards the rows themselves: a value equal to the saved one, such as 3 for continue_hp,
        // would edit nothing.
        Assert.NotEqual(text, edited);
        File.WriteAllText(_engine.ConfigPath, edited);
        // The write time is kept besides the text, since rewriting the file with the same contents
        // would otherwise go unnoticed.
        var stamp = File.GetLastWriteTimeUtc(_engine.ConfigPath);

        Config.Load();
        var read = Checkpoint();
        read.GetContinueState();

        // The empty record is not all zeros: continue_hp and continue_gameover are both 3.
        Assert.Equal((0, 0, 0, 3, 0, 3, 0), (read.continue_state, read.continue_time, read.continue_jump, read.continue_hp,
            read.continue_mode, read.continue_gameover, read.continue_adtime));
        Assert.Equal(edited, File.ReadAllText(_engine.ConfigPath));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(_engine.ConfigPath));
    }

    /// <summary>
    /// SetContinueState signs whatever it is given, so these records carry a matching signature and
    /// are refused for their ranges alone. Several rows lie just past a limit: time 60000 where
    /// 59999 is taken, jump 9999 where 9998 is taken. In the last row 301 is refused only because
    /// it differs from the time, 300.
    /// </summary>
    [Theory]
    [InlineData(5, 300, 40, 3, 0, 0, 300, "continue_state=5")]
    [InlineData(9, 300, 40, 3, 0, 0, 300, "continue_state=9")]
    [InlineData(-1, 300, 40, 3, 0, 0, 300, "continue_state=-1")]
    [InlineData(2, -500, 40, 3, 0, 0, -500, "continue_time=-500")]
    [InlineData(2, 60000, 40, 3, 0, 0, 60000, "continue_time=60000")]
    [InlineData(2, 300, -1, 3, 0, 0, 300, "continue_jump=-1")]
    [InlineData(2, 300, 9999, 3, 0, 0, 300, "continue_jump=9999")]
    [InlineData(2, 300, 40, 1000000, 0, 0, 300, "continue_hp=1000000")]
    [InlineData(2, 300, 40, 2, 0, 0, 300, "continue_hp=2")]
    [InlineData(2, 300, 40, 3, 5, 0, 300, "continue_mode=5")]
    [InlineData(2, 300, 40, 3, -1, 0, 300, "continue_mode=-1")]
    [InlineData(2, 300, 40, 3, 0, -2, 300, "continue_gameover=-2")]
    [InlineData(2, 300, 40, 3, 0, 9999, 300, "continue_gameover=9999")]
    [InlineData(2, 300, 40, 3, 0, 0, 301, "continue_adtime=301")]
    public void A_signed_record_out_of_range_is_no_record(int state, int time, int jump, int hp, int mode, int gameover, int adtime, string logged)
    {
        new UserInfoContinue
        {
            continue_state = state, continue_time = time, continue_jump = jump, continue_hp = hp, continue_mode = mode, continue_gameover = gameover,
            continue_adtime = adtime,
        }.SetContinueState();
        Config.Load();
        var read = Checkpoint();

        read.GetContinueState();

        Assert.Equal((0, 0, 0, 3, 0, 3, 0), (read.continue_state, read.continue_time, read.continue_jump, read.continue_hp,
            read.continue_mode, read.continue_gameover, read.continue_adtime));
        Assert.Contains(_engine.Lines, l => l.Level == Engine.LogLevel.Warning && l.Message.Contains(logged));
    }

    /// <summary>
    /// The counterpart of the refused rows: these numbers must come back unchanged, up to state 4,
    /// time 59999 and 9998 jumps, and down to zero time and jumps.
    /// </summary>
    [Theory]
    [InlineData(3, 59999, 9998, 11, 2, 9998, 59999)]
    // the checkpoint half-way up stage 1
    [InlineData(4, 61, 14, 3, 0, 0, 61)]
    [InlineData(1, 0, 0, 3, 0, 0, 0)]
    public void A_signed_record_at_the_ends_of_its_ranges_is_taken(int state, int time, int jump, int hp, int mode, int gameover, int adtime)
    {
        new UserInfoContinue
        {
            continue_state = state, continue_time = time, continue_jump = jump, continue_hp = hp, continue_mode = mode, continue_gameover = gameover,
            continue_adtime = adtime,
        }.SetContinueState();
        Config.Load();
        var read = new UserInfoContinue();

        read.GetContinueState();

        Assert.Equal((state, time, jump, hp, mode, gameover, adtime), (read.continue_state, read.continue_time, read.continue_jump, read.continue_hp,
            read.continue_mode, read.continue_gameover, read.continue_adtime));
    }

    [Fact]
    public void A_file_from_before_the_signature_gives_the_empty_record()
    {
        (_config.continue_state, _config.continue_hash) = (3, "");
        // The change was made in memory only. No Load may follow it, as that would replace _config
        // with a fresh record.
        var read = Checkpoint();

        read.GetContinueState();

        // continue_gameover 3 marks the empty record, since the loaded settings hold 0 there and
        // Checkpoint has 1.
        Assert.Equal((0, 3), (read.continue_state, read.continue_gameover));
    }

    /// <summary>
    /// Both texts come out as 123030023, so a matching signature alone does not settle which
    /// numbers were signed. The range checks on reading are needed beside it.
    /// </summary>
    [Fact]
    public void Records_whose_texts_agree_share_a_signature()
    {
        // No separators: state 1 with time 23 and state 12 with time 3 sign the same text.
        Assert.Equal(UserInfoContinue.SignedText(1, 23, 0, 3, 0, 0, 23), UserInfoContinue.SignedText(12, 3, 0, 3, 0, 0, 23));
    }
}
