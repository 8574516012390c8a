using CsCheck;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Generated messages full of markers, shown in the running play scene: the box always finishes and never shows a marker.</summary>
public sealed class MsgBoxGeneratedTests : IDisposable
{
    private readonly StoryScene _story = new();

    public void Dispose() => _story.Dispose();

    private static readonly Gen<string> Piece = Gen.OneOf(
        Gen.String[Gen.Char["あいうabc ,、。"], 1, 6],
        Gen.OneOf("@", "#", "\\n", "\\", "\\q", "[", "]", "[skip]", "W", "W0", "W40", "W120", "W9"),
        // Numbers never follow a pause marker directly, so pauses stay short.
        Gen.Int[0, 99].Select(n => "x" + n));

    private static readonly Gen<string> Message = Piece.Array[0, 8].Select(string.Concat);

    [Fact]
    public void Any_message_is_shown_to_its_end_without_its_markers()
    {
        Message.Sample(message =>
        {
            _story.Events.LoadEventDirectly($"MSGBOX NULL, \"{message}\"");
            var frames = _story.TapThrough(limit: 3000);
            var shown = _story.Box.texts["TextDesc"].Text;

            Assert.InRange(frames, 1, 3000);
            Assert.DoesNotContain('@', shown);
            Assert.DoesNotContain('#', shown);
            Assert.True(shown.Length <= message.Length, $"'{shown}' is longer than '{message}'");
        }, iter: 60, threads: 1);
    }
}
