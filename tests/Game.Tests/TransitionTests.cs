/*
 * Plays the wipe in a small scene built for each test and steps the engine by a fixed frame, so a
 * cutoff can be predicted from the number of frames run. Mask loads the scene and hooks the
 * counters, the test calls Play, and CutoffsOver advances the engine while reading the cutoff from
 * the image's material. End actions are observed twice: by a listener added in code and by a
 * component that the scene text binds by name.
 */
using Engine;

namespace Game.Tests;

/// <summary>The gradation wipe: cutoffs written along the curve, the start and end actions, mirroring, ping-pong and the clocks.</summary>
public sealed class TransitionTests : IDisposable
{
    /// <summary>
    /// Fifty of these steps make the one second that a run lasts here when the scene gives no
    /// m_duration.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly GameTestEngine _engine = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so both counters start at zero.
    /// </summary>
    private int _started, _completed;

    public void Dispose() => _engine.Dispose();

    /// <summary>A full-screen mask with a transition set up by <paramref name="fields"/> (scene-file members), its end action bound by the scene.</summary>
    private EMTransition Mask(string fields = "")
    {
        // Two dollar signs make single braces literal and double braces an insertion. The inserted
        // fields follow a finished member, so a non-empty value must begin with a comma, as in ',
        // "m_invert": true'.
        _engine.LoadScene("Wipe", $$"""
            {"objects": [
              {"name": "Canvas", "components": [{"type": "UICanvas"}], "children": [
                {"name": "Mask", "components": [
                  {"type": "UIRect", "Size": [256, 384]},
                  {"type": "UIRawImage", "Color": "#000000ff"},
                  {"type": "EMTransition", "m_gradationTexture": "art/scenery/gradation_diagonal.png", "m_playOnAwake": false,
                   "onTransitionComplete": {"bindings": [{"target": "@/Listener", "method": "Completed"}]} {{fields}} }
                ]}
              ]},
              {"name": "Listener", "components": [{"type": "Game.Tests.TransitionListener"}]}
            ]}
            """);
        var transition = _engine.Runtime.Find("/Canvas/Mask")!.GetComponent<EMTransition>()!;
        // The listeners join after the scene is loaded, so an action raised during loading would
        // not be counted.
        transition.onTransitionStart.AddListener(_ => _started++);
        transition.onTransitionComplete.AddListener(_ => _completed++);
        return transition;
    }

    private TransitionListener Listener => _engine.Runtime.Find("/Listener")!.GetComponent<TransitionListener>()!;

    private float Cutoff => _engine.Runtime.Find("/Canvas/Mask")!.GetComponent<UIRawImage>()!.Material!.GetFloat(UIMaterial.CutoffProperty);

    /// <summary>The cutoff after each of <paramref name="frames"/> frames.</summary>
    private List<float> CutoffsOver(int frames)
    {
        var seen = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            _engine.Frames(1, Frame);
            seen.Add(Cutoff);
        }
        return seen;
    }

    /// <summary>
    /// Pairs each value with its successor and wants strict growth, so two equal neighbours fail.
    /// Falling runs are checked by negating them first: 0.9, 0.8 becomes -0.9, -0.8.
    /// </summary>
    private static void AssertRising(IReadOnlyList<float> values) =>
        Assert.All(values.Zip(values.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"{pair.Second} after {pair.First}"));

    [Fact]
    public void A_rising_curve_over_one_second_writes_rising_cutoffs_and_then_runs_the_end_action_once()
    {
        var t = Mask();
        _engine.Frames(1, Frame);

        t.Play();
        // Play itself raises the start action and writes the first cutoff, before another frame
        // runs.
        Assert.Equal((1, 0, 0f), (_started, _completed, Cutoff));
        var during = CutoffsOver(49);
        Assert.Equal(0, _completed);
        // The leading 0 makes the first frame rise too. After 49 frames 0.98 s have passed, so the
        // last value is close to 1 but the run is not over.
        AssertRising([0f, .. during]);
        Assert.InRange(during[^1], 0.95f, 0.99f);

        _engine.Frames(1, Frame);
        Assert.Equal((1, 1, 1f), (_completed, Listener.Calls, Cutoff));
        // Another 1.2 s must neither repeat an action nor move the threshold away from its end
        // value.
        _engine.Frames(60, Frame);
        Assert.Equal((1, 1, 1, 1f), (_started, _completed, Listener.Calls, t.threshold));
    }

    [Fact]
    public void After_a_run_that_flips_the_next_one_runs_the_mirrored_curve()
    {
        var t = Mask(""", "m_flipAfterAnimation": true""");
        t.Play();
        _engine.Frames(50, Frame);
        Assert.Equal((1, 1f, true), (_completed, Cutoff, t.flip));

        t.Play();
        // The mirrored run begins at 1, where the last one stopped, so the picture does not jump
        // when Play is called again.
        Assert.Equal(1f, t.threshold);
        var back = CutoffsOver(50);
        AssertRising(back.Select(c => -c).ToList());
        Assert.Equal((2, 0f, false), (_completed, back[^1], t.flip));
    }

    [Fact]
    public void Ping_pong_runs_back_and_forth_without_end_or_start_actions()
    {
        var t = Mask(""", "m_pingPong": true""");
        t.Play();
        // 175 frames are 50 up, 50 down, 50 up and 25 down again. Turns fall at indexes 49, 99 and
        // 149, so the slices stop short of them, and the third turn leaves flip true.
        var seen = CutoffsOver(175);

        AssertRising(seen[..49]);
        AssertRising(seen[50..99].Select(c => -c).ToList());
        AssertRising(seen[100..149]);
        Assert.Equal((1f, 0f), (seen[49], seen[99]));
        Assert.Equal((0, 0, 0), (_started, _completed, Listener.Calls));
        Assert.True(t.flip);
    }

    [Fact]
    public void A_negative_duration_is_zero_and_a_run_of_no_length_ends_within_the_call()
    {
        var t = Mask();
        t.duration = -2f;
        Assert.Equal(0f, t.duration);

        // With no length there is nothing to wait for: start action, final cutoff and end action
        // all happen before Play returns.
        t.Play();
        Assert.Equal((1, 1, 1f), (_started, _completed, Cutoff));
    }

    [Fact]
    public void Ping_pong_of_no_length_turns_once_a_frame()
    {
        var t = Mask(""", "m_pingPong": true, "m_duration": 0""");
        _engine.Frames(1, Frame);
        t.Play();
        // Play already writes the far end, so the three frames after it give 0, 1, 0: one turn
        // each, not an endless loop inside one call.
        Assert.Equal(1f, Cutoff);
        Assert.Equal([0f, 1f, 0f], CutoffsOver(3));
    }

    [Fact]
    public void Played_on_the_first_frame_a_flipped_transition_runs_from_shown_to_hidden()
    {
        // m_playOnAwake appears twice in the scene text, false from Mask and then true from here;
        // the test relies on the later one counting. Half a second is 25 frames, so the last one
        // read is the end of the run.
        var t = Mask(""", "m_playOnAwake": true, "m_flip": true, "m_duration": 0.5""");
        var seen = CutoffsOver(25);

        Assert.Equal(1, _started);
        AssertRising(seen.Select(c => -c).ToList());
        Assert.Equal((0f, 1), (seen[^1], _completed));
        Assert.True(t.flip);
    }

    [Fact]
    public void Reset_returns_to_the_curves_starting_end()
    {
        var t = Mask();
        t.Play();
        _engine.Frames(20, Frame);
        t.Reset();
        Assert.Equal((0f, 0f), (Cutoff, t.threshold));

        // A curve that starts above the middle starts fully shown.
        t.curve = AnimationCurve.Linear(0f, 0.7f, 1f, 0f);
        // The cutoff goes to 1, not to the curve's own first value of 0.7.
        t.Reset();
        Assert.Equal(1f, Cutoff);
    }

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.5f)]
    public void A_run_in_game_time_follows_the_time_scale_and_one_in_real_time_does_not(bool ignoreTimeScale, float cutoff)
    {
        var t = Mask();
        t.ignoreTimeScale = ignoreTimeScale;
        _engine.Runtime.Time.TimeScale = 0.5f;
        t.Play();
        // 25 frames are 0.5 s of real time, but 0.25 s of game time at half scale; the expected
        // cutoffs are those same fractions of the one-second run.
        _engine.Frames(25, Frame);
        Assert.Equal(cutoff, Cutoff, 4);
    }

    [Fact]
    public void The_material_carries_the_mask_the_inversion_and_the_look()
    {
        var t = Mask(""", "m_invert": true""");
        var image = _engine.Runtime.Find("/Canvas/Mask")!.GetComponent<UIRawImage>()!;
        Assert.Equal(UIMaterial.GradationMask, image.Material!.Shader);
        Assert.Equal(("art/scenery/gradation_diagonal.png", 1f), (image.Material.GetTexture(UIMaterial.GradationProperty), image.Material.GetFloat(UIMaterial.InvertProperty)));

        t.invert = false;
        t.SetGradationTexture("art/scenery/gradation_radial.png");
        t.SetColor(new Color(1f, 1f, 1f));
        t.SetTexture("art/scenery/sky_normal.png");
        // Gradation and inversion are read back from the material, while colour and texture set
        // through the transition are read back from the image.
        Assert.Equal(("art/scenery/gradation_radial.png", 0f), (image.Material.GetTexture(UIMaterial.GradationProperty), image.Material.GetFloat(UIMaterial.InvertProperty)));
        Assert.Equal((Color.White, "art/scenery/sky_normal.png"), (image.Color, image.Texture));
    }
}

/// <summary>Counts the end actions a scene binds to it.</summary>
public sealed class TransitionListener : Component
{
    public int Calls { get; private set; }

    /// <summary>
    /// Reached by name from the "method" member of the scene text in Mask, so renaming it breaks
    /// that binding.
    /// </summary>
    public void Completed() => Calls++;
}
