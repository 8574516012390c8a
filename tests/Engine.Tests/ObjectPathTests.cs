namespace Engine.Tests;

public sealed class ObjectPathTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Scene _first;
    private readonly Scene _second;

    // First scene:                 Second scene:
    //   A ─ B ─ C                    A ─ B ─ C   (a second "/A/B/C")
    //   X ─ A ─ B ─ C (nested)       Solo
    //   B ─ C         (B is a root)
    //   Y ─ B ─ C     (other parent)
    //   Hidden(inactive) ─ Z
    //   P ─ Off(inactive) ─ Q
    public ObjectPathTests()
    {
        _first = _engine.Scenes.CreateScene("First");
        _second = _engine.Scenes.CreateScene("Second");
        Chain(_first, "A", "B", "C");
        Chain(_first, "X", "A", "B", "C");
        Chain(_first, "B", "C");
        Chain(_first, "Y", "B", "C");
        Chain(_first, "Hidden", "Z")[0].SetActive(false);
        Chain(_first, "P", "Off", "Q")[1].SetActive(false);
        Chain(_second, "A", "B", "C");
        Chain(_second, "Solo");
    }

    public void Dispose() => _engine.Dispose();

    private static GameObject[] Chain(Scene scene, params string[] names)
    {
        var list = new GameObject[names.Length];
        for (var i = 0; i < names.Length; i++)
            list[i] = GameObject.Create(names[i], i == 0 ? null : list[i - 1].Transform, scene);
        return list;
    }

    private GameObject? Find(string path, bool includeInactive = false) => _engine.Runtime.Find(path, includeInactive);

    [Theory]
    [InlineData("/A/B/C", "/A/B/C")]
    [InlineData("/X/A/B", "/X/A/B")]
    [InlineData("/B/C", "/B/C")]
    [InlineData("/Y", "/Y")]
    [InlineData("/Solo", "/Solo")]
    [InlineData("/A/C", null)]       // not a chain
    [InlineData("/C", null)]         // C is never a root
    [InlineData("/X/B", null)]       // skips a level
    [InlineData("/Missing", null)]
    public void AbsolutePath_StartsAtASceneRoot(string path, string? expected)
    {
        var found = Find(path);
        Assert.Equal(expected, found is null ? null : ObjectPath.Of(found));
    }

    [Fact]
    public void AbsolutePath_DoesNotMatchTheSameNamesDeeperDown()
    {
        // "/A/B/C" and the nested X/A/B/C both exist; only the one rooted at A may answer.
        var found = Find("/A/B/C");
        Assert.NotNull(found);
        Assert.Null(found.Transform.Parent!.Parent!.Parent);
    }

    [Theory]
    [InlineData("A/B/C", "/A/B/C")]      // the first in scene order
    [InlineData("X/A/B/C", "/X/A/B/C")]
    [InlineData("Y/B/C", "/Y/B/C")]
    [InlineData("B/C", "/A/B/C")]         // a shorter chain matches wherever it ends
    [InlineData("Solo", "/Solo")]
    [InlineData("Q/B/C", null)]           // wrong grandparent
    [InlineData("Y/A/B/C", null)]         // Y's child is B, not A
    [InlineData("A/C", null)]             // not a parent-child chain
    [InlineData("A/B/C/D", null)]
    public void RelativePath_MatchesTheWholeChainAnywhere(string path, string? expected)
    {
        var found = Find(path);
        Assert.Equal(expected, found is null ? null : ObjectPath.Of(found));
    }

    [Fact]
    public void RelativePath_DoesNotMatchAChainCutShortAtTheSceneRoot()
    {
        // Only "/B/C" (a root B) and "Y/B/C" end in B/C without A above; "A/B/C" must pick one with A.
        _first.Roots.First(r => r.Name == "A").Destroy();
        _first.Roots.First(r => r.Name == "X").Destroy();

        var found = Find("A/B/C");

        Assert.Same(_second, found!.Scene);
    }

    [Theory]
    [InlineData("/Hidden/Z")]
    [InlineData("Hidden/Z")]
    [InlineData("/Hidden")]
    [InlineData("Z")]
    [InlineData("/P/Off/Q")]
    [InlineData("Off/Q")]
    public void InactiveObjects_AreSkippedUnlessIncluded(string path)
    {
        Assert.Null(Find(path));
        Assert.NotNull(Find(path, includeInactive: true));
    }

    [Fact]
    public void FirstMatch_FollowsSceneLoadOrder()
    {
        var inFirst = Find("/A/B/C")!;
        Assert.Same(_first, inFirst.Scene);

        // Once the first scene's copy is gone, the second scene's copy answers.
        _first.Roots.First(r => r.Name == "A").Destroy();
        Assert.Same(_second, Find("/A/B/C")!.Scene);
        Assert.Same(_first, Find("A/B/C")!.Scene); // the nested X/A/B/C is still in the first scene
    }

    [Fact]
    public void RelativeFind_FromAnObject_FollowsChildNames()
    {
        var x = Find("/X")!;
        Assert.Same(Find("/X/A/B/C"), x.Find("A/B/C"));
        Assert.Null(x.Find("B/C"));
        Assert.Null(x.Find("A/C"));
    }

    [Fact]
    public void DestroyedObjects_AreNotFound()
    {
        var solo = Find("/Solo")!;
        solo.Destroy();
        Assert.Null(Find("/Solo", includeInactive: true));
        Assert.Null(Find("Solo", includeInactive: true));
    }
}
