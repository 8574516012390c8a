using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The drag line shows how hard the drag will launch her: its colour runs from pale through gold to red with the launch force.</summary>
public sealed class DragStrengthTests
{
    private static readonly Vector2 PressAt = new(0, -20);

    /// <summary>The drag line's colour once the preview of a pull (canvas units) is done, and the launch's force after release.</summary>
    private static (Color Line, float Force) Pull(int mode, Vector2 pull)
    {
        using var play = new PlayScene(mode);
        play.Engine.Pointer.Hold(play.Window(PressAt)).Hold(play.Window(PressAt + pull), frames: 10).Release();
        play.Frames(11);
        var line = play.Runtime.Find("PostCamera/TapPoint")!.GetComponent<UILine>()!;
        var shown = line.Color;
        var force = play.Controller.force;
        play.Frames(2);
        return (shown, new Vector2(force.X, force.Y).Length());
    }

    [Theory]
    // 16 canvas units are one unit of drag, −300 of force; three units (4500 in smash mode's five times) show full strength.
    [InlineData(0, 0f, -8f, 1f / 6f)]
    [InlineData(0, 0f, -24f, 0.5f)]
    [InlineData(0, -30f, -32f, 0.9137f)]
    [InlineData(0, 0f, -96f, 1f)]
    [InlineData(1, 0f, -8f, 5f / 6f)]
    public void The_drag_line_takes_the_colour_of_the_launch_strength(int mode, float pullX, float pullY, float strength)
    {
        var (line, force) = Pull(mode, new Vector2(pullX, pullY));

        Assert.Equal(strength, MathF.Min(force / MainSceneController.StrongLaunchForce, 1f), 3);
        Assert.InRange(Difference(MainSceneController.DragStrengthColor(strength), line), 0f, 0.01f);
    }

    private static float Difference(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A);

    [Fact]
    public void Stronger_drags_turn_the_line_from_pale_through_gold_to_red_and_the_force_rule_stays()
    {
        var pulls = new[] { 4f, 16f, 24f, 36f, 64f };
        var shown = pulls.Select(p => Pull(0, new Vector2(0, -p))).ToList();

        // Ever less blue, then less green: pale, gold, red.
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.True(shown[i].Line.B <= shown[i - 1].Line.B + 1e-4f);
            Assert.True(shown[i].Line.G <= shown[i - 1].Line.G + 1e-4f);
        }
        Assert.True(shown[0].Line.B > 0.8f, "a weak drag is pale");
        Assert.InRange(Difference(MainSceneController.StrongDragColor, shown[^1].Line), 0f, 1e-4f);
        // The force is still 300 per unit of drag.
        for (var i = 0; i < pulls.Length; i++) Assert.Equal(pulls[i] / 16f * 300f, shown[i].Force, 1);
    }
}
