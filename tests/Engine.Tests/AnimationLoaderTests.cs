/*
 * Checks how a controller's JSON becomes an AnimatorController and how broken input is refused.
 * Load finds the file by name in a content store and caches the result, while the two tables of
 * invalid input go straight to Parse and need no file. For the larger table,
 * AnimationTestRig.Compose joins fragments into one document, so a row spells out just the parts
 * that matter to its fault.
 */
namespace Engine.Tests;

public sealed class AnimationLoaderTests : IDisposable
{
    /// <summary>
    /// These fragments have no outer braces, as they are placed inside an object. A does not loop
    /// and B does, which the exit time row below relies on.
    /// </summary>
    private const string States = """ "A": {"length": 1}, "B": {"length": 0.5, "loop": true} """;
    /// <summary>
    /// One parameter each of four types, so that rows can pair a type with an op or value it does
    /// not accept.
    /// </summary>
    private const string Parameters = """ "flag": {"type": "bool"}, "mode": {"type": "int"}, "speed": {"type": "float"}, "hit": {"type": "trigger"} """;
    private readonly AnimationTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The name "m" turns up again in the message prefix that the invalid file test expects.
    /// </summary>
    private static AnimatorController Parse(string json) => AnimatorControllerLoader.Parse("m", json);

    [Fact]
    public void ShippedExample_ReadsAsDocumented()
    {
        // Climbs from the test binaries to the nearest folder holding the example. If there is
        // none, GetDirectoryName gives null above the root and Path.Combine throws, so the search
        // cannot run forever.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "content", "animation", "example.anim.json"))) dir = Path.GetDirectoryName(dir)!;

        var c = AnimatorControllerLoader.Load(new ContentStore(Path.Combine(dir, "content")), "example");

        Assert.Equal("Idle", c.DefaultState.Name);
        // This also pins the counts: exactly one transition from any state, with exactly one
        // condition.
        Assert.Equal(["triggerDamage"], c.AnyStateTransitions.Single().Conditions.Select(x => x.Parameter.Name));
        var kick = c.FindState("Kick")!;
        Assert.Equal((0.5f, 1.5f, false), (kick.Length, kick.Speed, kick.Loop));
        Assert.Equal(["AttackStart"], kick.OnEnter);
        Assert.Equal(["AttackEnd"], kick.OnExit);
        Assert.Equal((1f, 0.1f), (kick.Transitions.Single().ExitTime, kick.Transitions.Single().Duration));
    }

    [Fact]
    public void Load_CachesByName()
    {
        _rig.WriteController("m", Parameters, States, "");
        var first = AnimatorControllerLoader.Load(_rig.Content, "m");
        // The file is now unreadable as JSON, so a second parse would throw. Getting the same
        // instance back shows that the cache answers by name without looking at the file again,
        // and that callers share one controller.
        _rig.WriteController("m", "not json");

        Assert.Same(first, AnimatorControllerLoader.Load(_rig.Content, "m"));
    }

    [Fact]
    public void Load_MissingFile_NamesThePath()
    {
        var ex = Assert.Throws<AnimationException>(() => AnimatorControllerLoader.Load(_rig.Content, "nobody"));
        // The whole message is compared, including the path relative to the content folder.
        Assert.Equal("Animation 'nobody': no file animation/nobody.anim.json", ex.Message);
    }

    /// <summary>
    /// The columns are parameters, states, transitions, default state and a piece of the expected
    /// message. A row should hold a single fault, or another check may answer first. For example, a
    /// condition without an op counts as "==", which a float does not accept, so the row giving
    /// "speed" the value true also sets "&gt;" to leave the value as the only fault. The misspelt
    /// "lenght" is deliberate: unknown keys are refused, not ignored. The last row has no "from" to
    /// name the transition by, so its message uses the index 0.
    /// </summary>
    [Theory]
    [InlineData("", States, """{"from": "A", "to": "Jump", "exitTime": 1}""", "A", "names unknown state 'Jump'")]
    [InlineData("", States, """{"from": "Jump", "to": "A", "exitTime": 1}""", "A", "names unknown state 'Jump'")]
    [InlineData("", States, "", "Jump", "the default state names unknown state 'Jump'")]
    [InlineData(Parameters, States, """{"from": "A", "to": "B", "conditions": [{"param": "nope"}]}""", "A", "unknown parameter 'nope'")]
    [InlineData(Parameters, States, """{"from": "A", "to": "B", "conditions": [{"param": "flag", "value": 1}]}""", "A", "bool 'flag' of transition A -> B must be true or false")]
    [InlineData(Parameters, States, """{"from": "A", "to": "B", "conditions": [{"param": "mode", "value": 1.5}]}""", "A", "must be a whole number")]
    [InlineData(Parameters, States, """{"from": "A", "to": "B", "conditions": [{"param": "speed", "value": true, "op": ">"}]}""", "A", "must be a number")]
    [InlineData(Parameters, States, """{"from": "A", "to": "B", "conditions": [{"param": "speed", "value": 1}]}""", "A", "op '==' does not apply to a float")]
    [InlineData(Parameters, States, """{"from": "A", "to": "B", "conditions": [{"param": "flag", "op": ">", "value": true}]}""", "A", "op '>' does not apply to a bool")]
    [InlineData(Parameters, States, """{"from": "A", "to": "B", "conditions": [{"param": "mode", "op": ">"}]}""", "A", "has no \"value\"")]
    [InlineData(Parameters, States, """{"from": "A", "to": "B", "conditions": [{"param": "hit", "value": true}]}""", "A", "a trigger takes no \"op\" or \"value\"")]
    [InlineData(""" "mode": {"type": "int", "default": "one"} """, States, "", "A", "the default of parameter 'mode' must be a whole number")]
    [InlineData(""" "hit": {"type": "trigger", "default": true} """, States, "", "A", "a trigger has no default")]
    [InlineData(""" "name": {"type": "string"} """, States, "", "A", "unknown type 'string'")]
    [InlineData("", """ "A": {"loop": true} """, "", "A", "state 'A' has no \"length\"")]
    [InlineData("", """ "A": {"length": 0} """, "", "A", "the length of state 'A' must be above 0")]
    [InlineData("", """ "A": {"length": 1, "speed": -1} """, "", "A", "the speed of state 'A' must be at least 0")]
    [InlineData("", """ "A": {"length": 1, "lenght": 2} """, "", "A", "state 'A' has unknown key 'lenght'")]
    [InlineData("", """ "A": {"length": 1, "onEnter": "Start"} """, "", "A", "\"onEnter\" of state 'A' must be an array of names")]
    [InlineData("", """ "A": {"length": 1}, "A": {"length": 2} """, "", "A", "state 'A' is declared twice")]
    [InlineData("", """ "*": {"length": 1} """, "", "*", "cannot name a state")]
    [InlineData("", States, """{"from": "A", "to": "B"}""", "A", "transition A -> B needs conditions or an exit time")]
    [InlineData("", States, """{"from": "A", "to": "B", "exitTime": 1.5}""", "A", "exit time 1.5 is never reached, 'A' does not loop")]
    [InlineData("", States, """{"from": "A", "to": "B", "exitTime": 1, "toSelf": true}""", "A", "only transitions from \"*\" take \"toSelf\"")]
    [InlineData("", States, """{"to": "B", "exitTime": 1}""", "A", "transition 0 needs a \"from\" string")]
    public void InvalidFile_FailsWithAClearMessage(string parameters, string states, string transitions, string defaultState, string expected)
    {
        var ex = Assert.Throws<AnimationException>(() => Parse(AnimationTestRig.Compose(parameters, states, transitions, defaultState)));

        // The prefix tells which controller is at fault; the rest is matched by a fragment,
        // leaving the surrounding wording free.
        Assert.StartsWith("Animation 'm': ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// These faults lie in the document's outer shape, so each row gives the whole text. In the row
    /// with empty "states" the default "A" is unknown as well, yet the message must be about the
    /// emptiness, which fixes the order of those two checks.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[]", "the file must be an object")]
    [InlineData("""{"default": "A"}""", "the file has no \"states\"")]
    [InlineData("""{"states": {"A": {"length": 1}}}""", "the file needs a \"default\" string")]
    [InlineData("""{"default": "A", "states": {}}""", "\"states\" is empty")]
    [InlineData("""{"default": "A", "states": {"A": {"length": 1}}, "layers": []}""", "the file has unknown key 'layers'")]
    public void InvalidDocument_FailsWithAClearMessage(string json, string expected)
    {
        var ex = Assert.Throws<AnimationException>(() => Parse(json));
        Assert.Contains(expected, ex.Message);
    }
}
