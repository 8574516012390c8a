/*
 * Provides the fixture that the scene-based tests use, and a test that a scene with all renderer
 * kinds runs without a window. HeadlessHost writes content files into a temporary folder of its
 * own, creates the runtime over them on first use, steps frames and collects warnings. Content is
 * written before the scene or object that refers to it, and Dispose removes runtime and folder
 * together.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Engine.Tests;

/// <summary>A headless runtime over throw-away content and data folders, for effect and world-render tests.</summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>
    /// Stays null until Runtime is first read. Dispose looks at this field and not at the property,
    /// so that it doesn't create a runtime just to throw it away.
    /// </summary>
    private Runtime? _runtime;

    public HeadlessHost()
    {
        // The GUID gives each host its own folder, so tests running at the same time cannot see or
        // delete each other's files.
        Root = Path.Combine(Path.GetTempPath(), "world-render-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentPath);
    }

    public string Root { get; }
    public string ContentPath => Path.Combine(Root, "content");
    public List<string> Warnings { get; } = new();

    public Runtime Runtime => _runtime ??= Create();

    private Runtime Create()
    {
        var runtime = Runtime.CreateHeadless(new ContentStore(ContentPath), Path.Combine(Root, "data"));
        // Subscribed once the runtime exists, so messages logged during its creation are not
        // collected. Lower and higher levels are ignored.
        runtime.Log.Written += (level, message) => { if (level == LogLevel.Warning) Warnings.Add(message); };
        return runtime;
    }

    public void Write(string relative, string text)
    {
        var path = Path.Combine(ContentPath, relative);
        // File.WriteAllText doesn't create folders, so a relative path such as
        // scenes/Stage.scene.json needs its folder made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Writes content/effects/NAME.effect.json with the given emitters (JSON objects).</summary>
    public void WriteEffect(string name, params string[] emitters) =>
        Write($"effects/{name}.effect.json", "{\"emitters\": [" + string.Join(",", emitters) + "]}");

    /// <summary>A PNG of the given size as far as its header goes, which is all that sizes are read from.</summary>
    public void WritePngHeader(string relative, int width, int height)
    {
        // 33 bytes are the 8 byte signature plus the IHDR chunk: 4 for length, 4 for type, 13 for
        // data and 4 for the checksum. The checksum stays zero and no pixel data follows, so a
        // full PNG decoder would not accept the file.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // Eight bits per channel and colour type 6, which is RGBA.
        bytes[24] = 8;
        bytes[25] = 6;
        var path = Path.Combine(ContentPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public Scene LoadScene(string name, string json)
    {
        Write($"scenes/{name}.scene.json", json);
        // Non-additive loading replaces the current scene, so objects made before this call should
        // not be relied on after it.
        return Runtime.Scenes.Load(name, additive: false);
    }

    /// <summary>A root object of the active scene at a position.</summary>
    public GameObject Object(string name, Vector3 position = default)
    {
        var go = GameObject.Create(name, scene: Runtime.Scenes.ActiveScene);
        go.Transform.LocalPosition = position;
        return go;
    }

    public void Frames(int count, float frameTime) => FrameLoop.RunHeadless(Runtime, count, frameTime);

    public void Dispose()
    {
        // The runtime goes first because its content and data folders lie under Root. If a file is
        // still held open, the IOException is swallowed and the folder stays behind, so cleanup
        // doesn't fail a test.
        _runtime?.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

public sealed class WorldRenderHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_scene_with_renderers_and_an_effect_runs_headless_and_its_world_frame_holds_them()
    {
        // Duration 0 emits the four particles in one burst. They live 1 second and the test runs 3
        // · 0.1 = 0.3 seconds, so all four are still there when the frame is built.
        _host.WriteEffect("Spark", """{"count": 4, "duration": 0, "lifetime": 1, "speed": 1, "cone": 180}""");
        _host.LoadScene("Stage", """
            {"objects": [
              {"name": "MainCamera", "position": [0, 10, -29.5], "components": [{"type": "Camera"}]},
              {"name": "Floor", "components": [{"type": "BoxRenderer", "Size": [10, 1, 10]}]},
              {"name": "Heroine", "position": [0, 2, 0], "components": [{"type": "SpriteRenderer", "Size": [2, 3]}]},
              {"name": "Aim", "components": [{"type": "LineRenderer", "Positions": [[0, 0, 0], [3, 4, 0]]}]},
              {"name": "Fx", "position": [1, 1, 0], "components": [{"type": "ParticleEmitter", "Effect": "Spark"}]}
            ]}
            """);

        _host.Frames(3, 0.1f);

        var frame = new WorldFrame();
        Assert.True(frame.Build(_host.Runtime));
        // An opaque box gives six quads, one per face.
        Assert.Equal(6, frame.Opaque.Sum(b => b.Count));
        // One quad each for the sprite and the line's single segment, and four for the particles.
        // Sorting the counts keeps this test independent of the draw order.
        Assert.Equal([1, 1, 4], frame.Blended.Select(b => b.Count).Order());
        Assert.Equal(0.3f, Assert.Single(_host.Runtime.Effects.Live).Time, 4);
    }
}
