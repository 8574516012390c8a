/*
 * Tests loading and unloading of scenes from JSON text to live objects: a test writes a scene
 * through TestEngine, loads it through the scene manager and inspects the resulting tree, fields
 * and callbacks. SceneProbe offers the loader members of many kinds and records in Awake what was
 * already in place, while SceneMarker records which lifecycle callbacks ran. Load has its result
 * ready on return, whereas LoadAsync and UnloadAsync complete only as Frames steps the engine.
 * Each test gets its own engine, disposed afterwards.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// The order matters: the scene text gives one mood by name and another as the number 2, which has
/// to stay Sleepy (Calm is 0, Angry is 1).
/// </summary>
public enum ProbeMood { Calm, Angry, Sleepy }

/// <summary>A component with one member of every kind the scene format fills.</summary>
public sealed class SceneProbe : Component
{
    /// <summary>
    /// The member names here are the keys used in the scene text. Renaming one without the other
    /// makes the load fail, because an unknown key is an error.
    /// </summary>
    public int count;
    public float speed;
    public bool flag;
    public string? label;
    public ProbeMood mood;
    public ProbeMood moodByNumber;
    public Vector2 size;
    public Vector3 offset;
    public Color tint;
    public Color tintRgb;
    public List<int> numbers = new();
    public string[] words = [];
    public List<GameObject> targets = new();
    public GameObject? target;
    public Transform? anchor;
    public SceneMarker? marker;
    /// <summary>
    /// Starts at 1 so that a null in the scene text is seen to overwrite it, rather than being
    /// skipped.
    /// </summary>
    public int? optional = 1;
    /// <summary>
    /// Private, yet filled from the scene under its exact name. The start value of -1 tells an
    /// unfilled field from the loaded 42.
    /// </summary>
    private int _secret = -1;
    public float Speed2 { get; set; }

    public int Secret => _secret;
    public bool ReferencesBoundBeforeAwake { get; private set; }
    public bool SceneListedInAwake { get; private set; }

    protected override void Awake()
    {
        // Recorded at the moment of Awake, because a check after Load could not tell whether the
        // references were bound in time. The count of 2 matches the two targets listed in
        // MainScene.
        ReferencesBoundBeforeAwake = target != null && marker != null && targets.Count == 2;
        // The object looked up comes after this one in the scene text, so finding it shows that
        // the tree was complete before this component woke.
        SceneListedInAwake = Runtime.Scenes.IsLoaded(GameObject.Scene.Name) && Runtime.Find("/Later/Child") != null;
    }
}

/// <summary>
/// Each flag is set by its callback and never cleared, so a test holding the component can still
/// read it after the object is destroyed.
/// </summary>
public sealed class SceneMarker : Component
{
    public int id;
    public bool Awoken { get; private set; }
    public bool Started { get; private set; }
    public bool Destroyed { get; private set; }
    protected override void Awake() => Awoken = true;
    protected internal override void Start() => Started = true;
    protected override void OnDestroy() => Destroyed = true;
}

public sealed class SceneLoadingTests : IDisposable
{
    private const string MainScene = """
        {
          // Comments and trailing commas are allowed.
          "objects": [
            {
              "name": "Root", "tag": "Player", "layer": 3,
              "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 2],
              "components": [
                {
                  "type": "SceneProbe",
                  "count": 7, "speed": 2.5, "flag": true, "label": "こんにちは",
                  "mood": "Angry", "moodByNumber": 2,
                  "size": [3, 4], "offset": [5, 6, 7],
                  "tint": "#ff800040", "tintRgb": "#00ff00",
                  "numbers": [1, 2, 3], "words": ["a", "b"],
                  "targets": ["@/Root/Inner", "@/Later"],
                  "target": "@/Later/Child",
                  "anchor": "@Inner/Deep",
                  "marker": "@/Later/Child",
                  "optional": null,
                  "_secret": 42,
                  "Speed2": 9.5,
                },
              ],
              "children": [
                { "name": "Inner", "active": false, "position": [0, 1], "children": [ { "name": "Deep" } ] },
              ],
            },
            {
              "name": "Later",
              "children": [ { "name": "Child", "components": [ { "type": "SceneMarker", "id": 5 } ] } ],
            },
          ],
        }
        """;

    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so single braces stay plain JSON. The
    /// object texts are joined as they are, without escaping.
    /// </summary>
    private static string SceneJson(params string[] objects) => $$"""{ "objects": [ {{string.Join(",", objects)}} ] }""";

    /// <summary>
    /// Children are passed as finished JSON, so calls nest: Marked("R0", Marked("R0a")) gives two
    /// objects with one marker each.
    /// </summary>
    private static string Marked(string name, string children = "") =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "SceneMarker" } ], "children": [ {{children}} ] }""";

    /// <summary>
    /// Goes through the scene itself, not the runtime, so it also reaches objects of a scene that
    /// is still loading and that Runtime.Find does not return.
    /// </summary>
    private static IEnumerable<SceneMarker> Markers(Scene scene) => scene.AllObjects().SelectMany(o => o.GetComponents<SceneMarker>());

    [Fact]
    public void Load_BuildsTheObjectTreeWithTransformsTagsAndActiveFlags()
    {
        _engine.WriteScene("Main", MainScene);

        var scene = _engine.Scenes.Load("Main");

        Assert.Equal(["Root", "Later"], scene.Roots.Select(r => r.Name));
        var root = scene.Roots[0];
        Assert.Equal("Player", root.Tag);
        Assert.Equal(3, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // The scene gives 90 in degrees about Z, which turns the X axis onto Y. The comparison
        // allows a small distance because rotating by a quaternion is not exact in floats.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, root.Transform.LocalRotation)) < 1e-5f);

        var inner = root.Find("Inner")!;
        Assert.False(inner.ActiveSelf);
        // The scene gives only two numbers for this position, and the missing Z becomes 0.
        Assert.Equal(new Vector3(0, 1, 0), inner.Transform.LocalPosition);
        Assert.Equal("/Root/Inner/Deep", ObjectPath.Of(inner.Find("Deep")!));
        // Deep's own flag keeps its default of true. It is inactive only through its parent,
        // Inner.
        Assert.True(root.Find("Inner/Deep")!.ActiveSelf);
        Assert.False(root.Find("Inner/Deep")!.ActiveInHierarchy);
        Assert.Same(scene, root.Find("Inner/Deep")!.Scene);
    }

    [Fact]
    public void Load_FillsFieldsAndPropertiesOfEveryKind()
    {
        _engine.WriteScene("Main", MainScene);

        var probe = _engine.Scenes.Load("Main").Roots[0].GetComponent<SceneProbe>()!;

        Assert.Equal(7, probe.count);
        Assert.Equal(2.5f, probe.speed);
        Assert.True(probe.flag);
        Assert.Equal("こんにちは", probe.label);
        Assert.Equal(ProbeMood.Angry, probe.mood);
        Assert.Equal(ProbeMood.Sleepy, probe.moodByNumber);
        Assert.Equal(new Vector2(3, 4), probe.size);
        Assert.Equal(new Vector3(5, 6, 7), probe.offset);
        // Hex pairs are read as red, green, blue, alpha: ff gives 1, 80 gives 128/255, 00 gives 0
        // and 40 gives 64/255. The six-digit form below gets an alpha of 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), probe.tint);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), probe.tintRgb);
        Assert.Equal([1, 2, 3], probe.numbers);
        Assert.Equal(["a", "b"], probe.words);
        Assert.Null(probe.optional);
        Assert.Equal(42, probe.Secret);
        Assert.Equal(9.5f, probe.Speed2);
    }

    [Fact]
    public void Load_ResolvesReferencesToObjectsAndComponents_IncludingLaterAndInactiveOnes_BeforeAnythingWakes()
    {
        _engine.WriteScene("Main", MainScene);

        _engine.Scenes.Load("Main");

        var runtime = _engine.Runtime;
        var probe = runtime.FindFirst<SceneProbe>()!;
        var child = runtime.Find("/Later/Child")!;
        Assert.Same(child, probe.target);
        // The fields target and marker hold the same path in the scene. The field's type decides
        // what is bound: the object itself, its component, or its Transform for anchor.
        Assert.Same(child.GetComponent<SceneMarker>(), probe.marker);
        Assert.Equal(5, probe.marker!.id);
        // Deep sits under an inactive parent, so this lookup has to ask for inactive objects,
        // while a reference in a scene reaches them without any option.
        Assert.Same(runtime.Find("/Root/Inner/Deep", includeInactive: true)!.Transform, probe.anchor);
        Assert.Equal([runtime.Find("/Root/Inner", includeInactive: true)!, runtime.Find("/Later")!], probe.targets);
        Assert.True(probe.ReferencesBoundBeforeAwake);
        Assert.True(probe.SceneListedInAwake);
    }

    [Theory]
    [InlineData("""{ "name": "Box", "components": [ { "type": "NoSuchComponent" } ] }""", "NoSuchComponent")]
    [InlineData("""{ "name": "Box", "components": [ { "type": "SceneMarker", "colour": 1 } ] }""", "SceneMarker|colour|Box")]
    [InlineData("""{ "name": "Box", "components": [ { "id": 1 } ] }""", "Bad|Box|type")]
    [InlineData("""{ "components": [] }""", "Bad|name")]
    [InlineData("""{ "name": "Box", "position": [1, 2, 3, 4] }""", "Bad|Box|position")]
    public void Load_ReportsABrokenSceneClearly(string objectJson, string expectedParts)
    {
        _engine.WriteScene("Bad", SceneJson(objectJson));

        var error = Assert.ThrowsAny<Exception>(() => _engine.Scenes.Load("Bad"));

        // The bar separates words that must all occur in the message, so "SceneMarker|colour|Box"
        // asks for the component, the unknown key and the object.
        foreach (var part in expectedParts.Split('|')) Assert.Contains(part, error.Message);
    }

    [Fact]
    public void Load_OfAFileWithoutAnObjectsArray_OrOfAMissingScene_SaysWhich()
    {
        // This is valid JSON of the wrong shape, an array at the top. It must give a format error,
        // unlike a scene that does not exist at all.
        _engine.WriteScene("Flat", """[ { "name": "A" } ]""");

        Assert.Contains("Flat", Assert.Throws<SceneFormatException>(() => _engine.Scenes.Load("Flat")).Message);
        Assert.Contains("Nowhere", Assert.Throws<FileNotFoundException>(() => _engine.Scenes.Load("Nowhere")).Message);
    }

    /// <summary>
    /// The rows are a path that leads nowhere, too few numbers for a Vector3 and text for an int. A
    /// Vector3 field refuses two numbers, although an object's position accepts them.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "SceneProbe", "target": "@/Nobody" }""", "target")]
    [InlineData("""{ "type": "SceneProbe", "offset": [1, 2] }""", "offset")]
    [InlineData("""{ "type": "SceneProbe", "count": "seven" }""", "count")]
    public void Load_ABadFieldValue_NamesTheComponentObjectAndField(string componentJson, string field)
    {
        _engine.WriteScene("Bad", SceneJson($$"""{ "name": "Box", "components": [ {{componentJson}} ] }"""));

        var error = Assert.ThrowsAny<Exception>(() => _engine.Scenes.Load("Bad"));

        Assert.Contains("SceneProbe", error.Message);
        Assert.Contains("Box", error.Message);
        Assert.Contains(field, error.Message);
    }

    [Theory]
    [InlineData("""{ "type": "SceneMarker", "nope": 1 }""")]
    [InlineData("""{ "type": "NoSuchComponent" }""")]
    public void Load_ThatFailed_LeavesNothingBehindForLaterFrames(string componentJson)
    {
        // The second object is sound and follows the broken one, so the test shows that a failure
        // discards the whole scene and not just the bad object.
        _engine.WriteScene("Bad", SceneJson($$"""{ "name": "Box", "components": [ {{componentJson}} ] }""", Marked("Other")));
        Assert.ThrowsAny<Exception>(() => _engine.Scenes.Load("Bad"));

        // Frames run before the checks so that anything the failed load had left queued would get
        // its chance to appear.
        _engine.Frames(3);

        Assert.False(_engine.Scenes.IsLoaded("Bad"));
        Assert.Null(_engine.Runtime.Find("Box", includeInactive: true));
        Assert.Null(_engine.Runtime.Find("Other", includeInactive: true));
    }

    [Fact]
    public void LoadAsync_CreatesObjectsOverFrames_AndListsAndWakesTheSceneOnlyWhenComplete()
    {
        // Five objects in all, so two per frame gives totals of 2, 4 and 5, with progress of 2/5
        // and 4/5 after the first two frames.
        _engine.WriteScene("Big", SceneJson(Marked("R0", Marked("R0a")), Marked("R1"), Marked("R2", Marked("R2a"))));
        _engine.Scenes.ObjectsPerFrame = 2;
        var completed = 0;

        var op = _engine.Scenes.LoadAsync("Big");
        op.Completed += _ => completed++;
        // The operation hands out its scene before any frame has run, which lets the loop below
        // watch it while it is half built.
        var scene = op.Scene!;

        var created = new List<int>();
        var progress = new List<float>();
        for (var frame = 0; frame < 2; frame++)
        {
            _engine.Frames(1);
            created.Add(scene.AllObjects().Count());
            progress.Add(op.Progress);
            Assert.False(op.IsDone);
            Assert.False(_engine.Scenes.IsLoaded("Big"));
            Assert.DoesNotContain(scene, _engine.Scenes.Loaded);
            Assert.Null(_engine.Runtime.Find("R0", includeInactive: true));
            Assert.All(Markers(scene), m => Assert.False(m.Awoken));
        }
        // The third frame creates the fifth object and also finishes the load: listing, Awake,
        // Start and the Completed event all fall within it.
        _engine.Frames(1);

        Assert.Equal([2, 4], created);
        Assert.Equal([0.4f, 0.8f], progress);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.True(_engine.Scenes.IsLoaded("Big"));
        Assert.Equal(5, Markers(scene).Count());
        Assert.All(Markers(scene), m => Assert.True(m.Awoken && m.Started));
        Assert.Same(_engine.Runtime.Find("/R2/R2a"), scene.Roots[2].Transform.GetChild(0).GameObject);

        // Further frames must not raise Completed a second time.
        _engine.Frames(2);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void UnloadAsync_RemovesTheSceneAtTheNextFrame_AndDestroysItsObjects()
    {
        _engine.WriteScene("Main", MainScene);
        _engine.WriteScene("Side", SceneJson(Marked("Stay")));
        var main = _engine.Scenes.Load("Main");
        _engine.Scenes.Load("Side");
        // The Side scene has a marker too, so the checks below rely on this search giving the one
        // from Main, which was loaded first.
        var marker = _engine.Runtime.FindFirst<SceneMarker>()!;
        // Copied to a list now, so the objects can still be checked once the scene has been
        // unloaded.
        var objects = main.AllObjects().ToList();

        var op = _engine.Scenes.UnloadAsync("Main")!;

        Assert.True(op.IsUnload);
        Assert.False(op.IsDone);
        // The request alone changes nothing. The scene stays listed and its objects live until the
        // next frame.
        Assert.True(_engine.Scenes.IsLoaded("Main"));
        Assert.False(marker.Destroyed);

        _engine.Frames(1);

        Assert.True(op.IsDone);
        Assert.False(_engine.Scenes.IsLoaded("Main"));
        Assert.DoesNotContain(main, _engine.Scenes.Loaded);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.True(marker.Destroyed);
        Assert.Null(_engine.Runtime.Find("/Root", includeInactive: true));
        Assert.NotNull(_engine.Runtime.Find("/Stay"));
        // With nothing of that name loaded there is no operation to return, so callers have to
        // expect null.
        Assert.Null(_engine.Scenes.UnloadAsync("Main"));
    }

    [Fact]
    public void PersistentObjects_SurviveANonAdditiveLoad_AndTheUnloadOfTheirScene()
    {
        // Only the root is marked persistent. Its child Part carries no flag and must move along
        // with it.
        _engine.WriteScene("Boot", SceneJson(
            """{ "name": "Keeper", "persistent": true, "children": [ { "name": "Part", "components": [ { "type": "SceneMarker" } ] } ] }""",
            Marked("Temp")));
        _engine.WriteScene("Next", SceneJson(Marked("Stage")));
        var boot = _engine.Scenes.Load("Boot");
        var keeper = _engine.Runtime.Find("/Keeper")!;
        var part = keeper.Find("Part")!.GetComponent<SceneMarker>()!;
        var temp = _engine.Runtime.Find("/Temp")!.GetComponent<SceneMarker>()!;

        Assert.Equal(SceneManager.PersistentSceneName, keeper.Scene.Name);
        Assert.Equal(SceneManager.PersistentSceneName, part.GameObject.Scene.Name);
        // The move is done by the time Load returns, so the scene that defined the object does not
        // list it as a root.
        Assert.DoesNotContain(keeper, boot.Roots);

        _engine.Scenes.Load("Next", additive: false);
        _engine.Frames(1);

        // The persistent scene is itself listed as loaded, after Next, although it existed first.
        // It does not become the active scene.
        Assert.Equal(["Next", SceneManager.PersistentSceneName], _engine.Scenes.Loaded.Select(s => s.Name));
        Assert.True(temp.Destroyed);
        Assert.False(part.Destroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(part.GameObject, _engine.Runtime.Find("/Keeper/Part"));
        Assert.Same(_engine.Scenes.GetScene("Next"), _engine.Scenes.ActiveScene);
    }

    [Fact]
    public void KeepAcrossLoads_OfAChild_KeepsItsWholeRoot()
    {
        _engine.WriteScene("Next", SceneJson(Marked("Stage")));
        var root = GameObject.Create("Root", scene: _engine.Scenes.CreateScene("Code"));
        var child = GameObject.Create("Child", root.Transform);

        // Called on the child, but the parent has to survive as well, or the path /Root/Child
        // would no longer resolve below.
        _engine.Scenes.KeepAcrossLoads(child);
        _engine.Scenes.Load("Next", additive: false);

        Assert.False(child.IsDestroyed);
        Assert.Same(child, _engine.Runtime.Find("/Root/Child"));
        Assert.False(_engine.Scenes.IsLoaded("Code"));
    }

    [Fact]
    public void ActiveScene_IsTheFirstLoaded_ChangesOnRequest_AndFallsBackWhenUnloaded()
    {
        _engine.WriteScene("One", SceneJson(Marked("A")));
        _engine.WriteScene("Two", SceneJson(Marked("B")));

        var one = _engine.Scenes.Load("One");
        var two = _engine.Scenes.Load("Two");
        Assert.Same(one, _engine.Scenes.ActiveScene);
        // An object created without a scene or parent goes into the active scene, so this checks
        // the effect and not just the property.
        Assert.Same(one, GameObject.Create("New1").Scene);

        _engine.Scenes.SetActiveScene(two);
        Assert.Same(two, GameObject.Create("New2").Scene);

        // Two is the active scene when it goes, so the manager has to fall back to one that is
        // still loaded.
        _engine.Scenes.UnloadAsync("Two");
        _engine.Frames(1);
        Assert.Same(one, _engine.Scenes.ActiveScene);

        // A non-additive load makes the new scene active and drops One before returning, as no
        // frame runs before the checks.
        var again = _engine.Scenes.Load("Two", additive: false);
        Assert.Same(again, _engine.Scenes.ActiveScene);
        Assert.False(_engine.Scenes.IsLoaded("One"));
        Assert.Equal(["Two"], _engine.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void ActiveScene_WithNothingLoaded_IsAnEmptyUntitledScene()
    {
        var scene = _engine.Scenes.ActiveScene;

        Assert.Equal("Untitled", scene.Name);
        Assert.Empty(scene.Roots);
        // Creating an object must use the scene already handed out above, not make a second one.
        Assert.Same(scene, GameObject.Create("A").Scene);
        Assert.Contains(scene, _engine.Scenes.Loaded);
    }

    [Fact]
    public void RegisteredDefinition_WinsOverAFileOfTheSameName()
    {
        _engine.WriteScene("Dup", SceneJson(Marked("FromFile")));
        // The two definitions share a scene name and differ in the object's name, which shows
        // which source was used.
        _engine.Scenes.Register(SceneFileReader.Parse("Dup", SceneJson(Marked("FromCode"))));

        _engine.Scenes.Load("Dup");

        Assert.NotNull(_engine.Runtime.Find("/FromCode"));
        Assert.Null(_engine.Runtime.Find("/FromFile"));
    }
}
