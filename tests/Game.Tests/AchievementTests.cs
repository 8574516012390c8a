/*
 * Checks when achievements are reported, how a shared lock holds reports back and how failed ones
 * are retried. HeldGameServices replaces the runtime's game services and keeps each callback until
 * the test answers it, so the time while a report is under way can be inspected. Most tests set
 * the heroine's height or a boss state, step frames, answer by index and compare the ids sent.
 * Time is counted in frames, with 45 falling short of the one second wait and 55 exceeding it.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Achievement reports through the shared lock, and the play scene's height and boss checks with their retries.</summary>
public sealed class AchievementTests : IDisposable
{
    private readonly PlayScene _play = new();
    private readonly HeldGameServices _services = new();

    /// <summary>
    /// Installed before any test steps a frame, so that every report lands in this list.
    /// </summary>
    public AchievementTests() => _play.Runtime.GameServices = _services;

    public void Dispose() => _play.Dispose();

    private PlayerAgent Player => _play.Player;

    private static string Id(Achievement a) => SystemManager.AchievementId(a);

    [Fact]
    public void A_report_asking_for_the_lock_is_dropped_while_another_is_under_way_and_the_first_answer_frees_it()
    {
        var taken = new List<string>();
        // The last argument asks for the lock. BOSS4 takes it without asking, SMASH asks and is
        // dropped, and CORVANE doesn't ask and goes out although the lock is held.
        SystemManager.UpdateAchievement(Achievement.BOSS4, () => taken.Add("boss4"), false);
        SystemManager.UpdateAchievement(Achievement.SMASH, () => taken.Add("smash"), true);
        SystemManager.UpdateAchievement(Achievement.CORVANE, () => taken.Add("corvane"), false);

        Assert.Equal([Id(Achievement.BOSS4), Id(Achievement.CORVANE)], _services.Sent);
        _services.Answer(0, true);
        // The first answer frees the lock even though CORVANE is still unanswered.
        Assert.False(SystemManager.Instance!.achievementLock);
        SystemManager.UpdateAchievement(Achievement.SMASH, () => taken.Add("smash"), true);
        _services.Answer(1, true);
        // A refused report must not run its callback, which is why smash is missing from the taken
        // list below.
        _services.Answer(2, false);

        Assert.Equal(Id(Achievement.SMASH), _services.Sent[2]);
        Assert.Equal(["boss4", "corvane"], taken);
        Assert.False(SystemManager.Instance!.achievementLock);
    }

    [Fact]
    public void Two_achievements_due_in_one_frame_go_out_one_second_apart_in_their_order()
    {
        Player.Transform.Position = new Vector3(0, PlayerLevelY(300), 0);
        // Makes the boss achievement due in the same frame as the 200 metre one.
        Player.boss1State = 2;
        _play.Frames(1);
        Assert.Equal([Id(Achievement.OVER_200M)], _services.Sent);

        _services.Answer(0, true);
        _play.Frames(45);
        // The first report is already answered here, so what holds the second back is the wait and
        // not the lock.
        Assert.Single(_services.Sent);
        _play.Frames(10);

        Assert.Equal([Id(Achievement.OVER_200M), Id(Achievement.BOSS1)], _services.Sent);
        Assert.True(_play.Controller.achievement_200m);
        // The flag is set by a successful answer, not by sending, and this report has had none
        // yet.
        Assert.False(_play.Controller.achievement_boss1);
    }

    [Fact]
    public void A_failed_report_leaves_its_flag_clear_and_is_sent_again_a_second_later_until_taken()
    {
        Player.boss2State = 2;
        _play.Frames(1);
        _services.Answer(0, false);
        _play.Frames(55);

        Assert.Equal([Id(Achievement.BOSS2), Id(Achievement.BOSS2)], _services.Sent);
        Assert.False(_play.Controller.achievement_boss2);
        _services.Answer(1, true);
        // More than two waits pass without a third report, which shows that the flag stops the
        // retries.
        _play.Frames(120);

        Assert.True(_play.Controller.achievement_boss2);
        Assert.Equal(2, _services.Sent.Count);
    }

    [Theory]
    // height in metres, the height achievements reached there
    [InlineData(199, new Achievement[0])]
    [InlineData(200, new[] { Achievement.OVER_200M })]
    [InlineData(750, new[] { Achievement.OVER_200M, Achievement.OVER_500M, Achievement.OVER_750M })]
    [InlineData(1000, new[] { Achievement.OVER_200M, Achievement.OVER_500M, Achievement.OVER_750M, Achievement.OVER_ALL })]
    public void Height_achievements_start_above_199_499_749_and_999_metres(int metres, Achievement[] reached)
    {
        Player.Transform.Position = new Vector3(0, PlayerLevelY(metres), 0);
        // Without gravity she stays at the set height through all rounds instead of falling below
        // a threshold.
        Player.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        // Each round lets one report out, answers it and outlasts the wait. The extra round would
        // reveal a report too many, and is the only one in the 199 metre case.
        for (var i = 0; i < reached.Length + 1; i++)
        {
            _play.Frames(1);
            // Starts from the first report each time, which is harmless because an answered one
            // has no callback left.
            for (var n = 0; n < _services.Sent.Count; n++) _services.Answer(n, true);
            _play.Frames(55);
        }

        Assert.Equal(reached.Select(Id), _services.Sent);
    }

    /// <summary>A height in world units where the heroine's height reads <paramref name="metres"/>.</summary>
    private static float PlayerLevelY(int metres) => 2f + (metres + 0.5f) * 0.8f;
}

/// <summary>Game services that keep every report until the test answers it.</summary>
public sealed class HeldGameServices : IGameServices
{
    /// <summary>
    /// Runs parallel to Sent, so an index names the same report in both; answered entries become
    /// null rather than being removed, which would shift later indexes.
    /// </summary>
    private readonly List<Action<bool>?> _pending = new();

    public List<string> Sent { get; } = new();
    public bool IsSignedIn => true;
    public string PlayerId => "test-player";
    public string PlayerName => "Test";
    public IReadOnlyDictionary<string, double> Progress { get; } = new Dictionary<string, double>();

    public void SignIn(Action<bool> completed) => completed(true);

    public void ReportProgress(string achievementId, double percent, Action<bool> completed)
    {
        // Achievements are reported as complete, never in part; any other percentage fails the
        // running test from within the call.
        Assert.Equal(100.0, percent);
        Sent.Add(achievementId);
        _pending.Add(completed);
    }

    /// <summary>Answers report <paramref name="index"/> (once).</summary>
    public void Answer(int index, bool success)
    {
        var answer = _pending[index];
        // Cleared before the callback runs, so a second answer to the same report does nothing,
        // even from inside that callback.
        _pending[index] = null;
        answer?.Invoke(success);
    }

    public void ShowAchievements() { }
}
