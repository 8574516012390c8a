/*
 * Checks that a UIEvent binding whose method the target lacks is skipped and logged as an error
 * once, however often the event is invoked.
 */
namespace Engine.Tests;

public sealed class UIEventTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Target : Component
    {
        public readonly List<int> Calls = new();
        public void Pick(int index) => Calls.Add(index);
    }

    [Fact]
    public void A_binding_to_a_missing_handler_is_logged_once_and_does_nothing()
    {
        var go = GameObject.Create("Target", scene: _engine.Runtime.Scenes.ActiveScene);
        var target = go.AddComponent<Target>();
        // The broken binding comes first, so Pick receiving 2 on both calls shows that it does not
        // stop the one after it.
        var e = new UIEvent { bindings = [new UIEventBinding { target = go, method = "Missing" }, new UIEventBinding { target = go, method = "Pick", arg = 2 }] };

        e.Invoke();
        e.Invoke();

        Assert.Equal([2, 2], target.Calls);
        Assert.Single(_engine.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("Missing"));
    }
}
