namespace Engine.Tests;

/// <summary>A headless engine over throw-away folders for animator tests, with helpers to write state machine files.</summary>
public sealed class AnimationTestRig : IDisposable
{
    /// <summary>Frame time of the tests: a power of two, so normalised times add up exactly, and below the engine's frame cap.</summary>
    public const float FrameTime = 0.0625f;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "animation-tests", Guid.NewGuid().ToString("N"));

    public AnimationTestRig()
    {
        Directory.CreateDirectory(ContentPath);
        Content = new ContentStore(ContentPath);
        Runtime = Runtime.CreateHeadless(Content, Path.Combine(_root, "data"));
    }

    public string ContentPath => Path.Combine(_root, "content");
    public ContentStore Content { get; }
    public Runtime Runtime { get; }

    public void WriteContent(string relative, string text)
    {
        var path = Path.Combine(ContentPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void WriteController(string name, string json) => WriteContent(AnimatorControllerLoader.PathOf(name), json);

    /// <summary>Writes a controller whose parts are JSON fragments (the inside of "parameters", "states" and "transitions").</summary>
    public void WriteController(string name, string parameters, string states, string transitions, string defaultState = "A") =>
        WriteController(name, Compose(parameters, states, transitions, defaultState));

    public static string Compose(string parameters, string states, string transitions, string defaultState = "A") =>
        $$"""{"parameters": {{{parameters}}}, "default": "{{defaultState}}", "states": {{{states}}}, "transitions": [{{transitions}}]}""";

    /// <summary>An actor object with a recording component and an animator on the same object.</summary>
    public (Animator Animator, HookRecorder Actor) CreateActor(string controller)
    {
        var go = GameObject.Create("Actor");
        var actor = go.AddComponent<HookRecorder>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, actor);
    }

    public void Frames(int count, float dt = FrameTime) => FrameLoop.RunHeadless(Runtime, count, dt);

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>An actor whose hook methods record their calls, in order.</summary>
public sealed class HookRecorder : Component
{
    public List<string> Calls { get; } = new();

    private void EnterA() => Calls.Add("EnterA");
    private void ExitA() => Calls.Add("ExitA");
    private void TickA() => Calls.Add("TickA");
    private void EnterB() => Calls.Add("EnterB");
    private void ExitB() => Calls.Add("ExitB");
    private void TickB() => Calls.Add("TickB");
    public void AttackStart() => Calls.Add("AttackStart");
    public void AttackEnd() => Calls.Add("AttackEnd");
    private void PlayB() => GetComponent<Animator>()!.Play("B");

    // Not hooks: a hook takes no parameters and returns nothing.
    public void Aim(int degrees) => Calls.Add("Aim" + degrees);
    public int Count() => Calls.Count;
}
