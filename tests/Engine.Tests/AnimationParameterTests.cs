/*
 * Checks an animator's typed parameters: their defaults, reading back what was set, and the errors
 * for unknown names or mismatched types. The constructor writes a one-state controller to disk and
 * then creates an actor that uses it. xUnit builds a new instance for each test case, so a value
 * set in one case never reaches another. No test runs a frame, so only the setters can change a
 * value.
 */
namespace Engine.Tests;

public sealed class AnimationParameterTests : IDisposable
{
    private readonly AnimationTestRig _rig = new();
    private readonly Animator _animator;

    public AnimationParameterTests()
    {
        _rig.WriteController("m", """
            "isGround": {"type": "bool", "default": true},
            "kickMode": {"type": "int", "default": -2},
            "vNormY": {"type": "float", "default": 350.5},
            "triggerDamage": {"type": "trigger"},
            "plain": {"type": "int"}
            """, """ "A": {"length": 1} """, "");
        _animator = _rig.CreateActor("m").Animator;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Parameters_StartAtTheirDefaults()
    {
        Assert.True(_animator.GetBool("isGround"));
        Assert.Equal(-2, _animator.GetInteger("kickMode"));
        Assert.Equal(350.5f, _animator.GetFloat("vNormY"));
        Assert.False(_animator.GetTrigger("triggerDamage"));
        // "plain" declares no default, so an int without one has to start at 0.
        Assert.Equal(0, _animator.GetInteger("plain"));
    }

    [Fact]
    public void Parameters_KeepWhatIsSet()
    {
        _animator.SetBool("isGround", false);
        _animator.SetInteger("kickMode", int.MaxValue);
        _animator.SetFloat("vNormY", -0.1f);
        _animator.SetTrigger("triggerDamage");

        Assert.False(_animator.GetBool("isGround"));
        Assert.Equal(int.MaxValue, _animator.GetInteger("kickMode"));
        Assert.Equal(-0.1f, _animator.GetFloat("vNormY"));
        Assert.True(_animator.GetTrigger("triggerDamage"));
    }

    /// <summary>
    /// The rows are static and exist without a test instance, so each call takes the animator as an
    /// argument instead of capturing one.
    /// </summary>
    public static TheoryData<string, Action<Animator>> Misuses => new()
    {
        { "no parameter 'isGrond'", a => a.SetBool("isGrond", true) },
        { "no parameter 'missing'", a => a.GetFloat("missing") },
        { "'isGround' is a bool, not an int", a => a.SetInteger("isGround", 1) },
        { "'kickMode' is an int, not a float", a => a.SetFloat("kickMode", 1f) },
        { "'vNormY' is a float, not a trigger", a => a.SetTrigger("vNormY") },
        { "'triggerDamage' is a trigger, not a bool", a => a.GetBool("triggerDamage") },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void UnknownOrMistypedParameter_IsAnError(string expected, Action<Animator> misuse)
    {
        // The error has to come from the call itself, since no frame follows it. Only a fragment
        // is compared, so the message may say more around it.
        var ex = Assert.Throws<ArgumentException>(() => misuse(_animator));
        Assert.Contains(expected, ex.Message);
    }
}
