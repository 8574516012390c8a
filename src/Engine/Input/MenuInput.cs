using System.Numerics;

namespace Engine;

/// <summary>What a window does with the keyboard and the gamepad.</summary>
public enum MenuMove { Up, Down, Left, Right, Confirm, Back }

/// <summary>The keys and pad buttons that make each menu move. Immutable: a change makes a new set.</summary>
public sealed class MenuBindings
{
    private readonly Dictionary<MenuMove, Key[]> _keys;
    private readonly Dictionary<MenuMove, PadButton[]> _buttons;

    private MenuBindings(Dictionary<MenuMove, Key[]> keys, Dictionary<MenuMove, PadButton[]> buttons)
    {
        _keys = keys;
        _buttons = buttons;
    }

    /// <summary>Arrows and WASD, Enter/Space and Esc; the d-pad, the south button to confirm and the east one to go back.</summary>
    public static MenuBindings Default { get; } = new(
        new()
        {
            [MenuMove.Up] = [Key.Up, Key.W],
            [MenuMove.Down] = [Key.Down, Key.S],
            [MenuMove.Left] = [Key.Left, Key.A],
            [MenuMove.Right] = [Key.Right, Key.D],
            [MenuMove.Confirm] = [Key.Enter, Key.Space],
            [MenuMove.Back] = [Key.Escape],
        },
        new()
        {
            [MenuMove.Up] = [PadButton.DpadUp],
            [MenuMove.Down] = [PadButton.DpadDown],
            [MenuMove.Left] = [PadButton.DpadLeft],
            [MenuMove.Right] = [PadButton.DpadRight],
            [MenuMove.Confirm] = [PadButton.South],
            [MenuMove.Back] = [PadButton.East],
        });

    public IReadOnlyList<Key> Keys(MenuMove move) => _keys.TryGetValue(move, out var k) ? k : [];
    public IReadOnlyList<PadButton> Buttons(MenuMove move) => _buttons.TryGetValue(move, out var b) ? b : [];

    /// <summary>These bindings with <paramref name="move"/> made by exactly the given keys and buttons.</summary>
    public MenuBindings With(MenuMove move, IEnumerable<Key> keys, IEnumerable<PadButton> buttons)
    {
        var k = new Dictionary<MenuMove, Key[]>(_keys) { [move] = keys.ToArray() };
        var b = new Dictionary<MenuMove, PadButton[]>(_buttons) { [move] = buttons.ToArray() };
        return new MenuBindings(k, b);
    }
}

/// <summary>
/// Turns this frame's keys, pad buttons and left stick into menu moves, once per frame after the devices are
/// polled. A held direction repeats like a typing key, so a long list can be walked by holding it down. Each move
/// is also kept per device, for a text field that types with the keys but picks letters with the pad.
/// </summary>
public sealed class MenuInput
{
    /// <summary>Stick deflection that counts as a direction held.</summary>
    public const float StickThreshold = 0.5f;
    public const float RepeatDelaySeconds = 0.4f;
    public const float RepeatIntervalSeconds = 0.1f;

    private static readonly MenuMove[] Moves = Enum.GetValues<MenuMove>();
    private readonly MoveTracker _any = new(), _keys = new(), _pad = new();

    public MenuBindings Bindings { get; set; } = MenuBindings.Default;

    /// <summary>Set when something used this frame's menu input, so that the game does not also act on it (no launch from the key that closed a window).</summary>
    public bool Used { get; private set; }

    /// <summary>The move went down this frame, or a held direction repeated.</summary>
    public bool IsPressed(MenuMove move) => _any.Pressed[(int)move];

    public bool IsHeld(MenuMove move) => _any.Held[(int)move];

    /// <summary>As <see cref="IsPressed"/>, from the keyboard's keys alone.</summary>
    public bool IsPressedOnKeys(MenuMove move) => _keys.Pressed[(int)move];

    /// <summary>As <see cref="IsPressed"/>, from the pad's buttons and stick alone.</summary>
    public bool IsPressedOnPad(MenuMove move) => _pad.Pressed[(int)move];

    /// <summary>Whether the move was pressed this frame; if so it counts as used (see <see cref="Used"/>) and reads as not pressed to anyone after.</summary>
    public bool Take(MenuMove move)
    {
        var i = (int)move;
        if (!_any.Pressed[i]) return false;
        _any.Pressed[i] = _keys.Pressed[i] = _pad.Pressed[i] = false;
        Used = true;
        return true;
    }

    /// <summary>Marks this frame's input as used without a move (a window that acted on a key of its own).</summary>
    public void MarkUsed() => Used = true;

    internal void Update(IKeyboardInput keys, IGamepadInput pad, float realDeltaSeconds)
    {
        Used = false;
        // Alt+Enter is the fullscreen switch, never a confirm.
        var alt = keys.IsHeld(Key.LeftAlt) || keys.IsHeld(Key.RightAlt);
        foreach (var move in Moves)
        {
            var onKeys = AnyHeld(Bindings.Keys(move), keys, alt);
            var onPad = AnyHeld(Bindings.Buttons(move), pad) || StickHolds(move, pad.LeftStick);
            _keys.Sample(move, onKeys, realDeltaSeconds);
            _pad.Sample(move, onPad, realDeltaSeconds);
            _any.Sample(move, onKeys || onPad, realDeltaSeconds);
        }
    }

    // Loops, not LINQ: these run for every move in every frame.
    private static bool AnyHeld(IReadOnlyList<Key> bound, IKeyboardInput keys, bool alt)
    {
        for (var i = 0; i < bound.Count; i++) if (keys.IsHeld(bound[i]) && !(alt && bound[i] == Key.Enter)) return true;
        return false;
    }

    private static bool AnyHeld(IReadOnlyList<PadButton> bound, IGamepadInput pad)
    {
        for (var i = 0; i < bound.Count; i++) if (pad.IsHeld(bound[i])) return true;
        return false;
    }

    private static bool StickHolds(MenuMove move, Vector2 stick) => move switch
    {
        MenuMove.Up => stick.Y >= StickThreshold && stick.Y >= MathF.Abs(stick.X),
        MenuMove.Down => -stick.Y >= StickThreshold && -stick.Y >= MathF.Abs(stick.X),
        MenuMove.Right => stick.X >= StickThreshold && stick.X > MathF.Abs(stick.Y),
        MenuMove.Left => -stick.X >= StickThreshold && -stick.X > MathF.Abs(stick.Y),
        _ => false,
    };

    /// <summary>Held and pressed for each move from one source, with the directions' repeat.</summary>
    private sealed class MoveTracker
    {
        public readonly bool[] Held = new bool[Moves.Length];
        public readonly bool[] Pressed = new bool[Moves.Length];
        private readonly float[] _heldSeconds = new float[Moves.Length];

        public void Sample(MenuMove move, bool held, float frameSeconds)
        {
            var i = (int)move;
            var repeats = move is MenuMove.Up or MenuMove.Down or MenuMove.Left or MenuMove.Right;
            if (!held) _heldSeconds[i] = 0f;
            else if (Held[i]) _heldSeconds[i] += frameSeconds;
            Pressed[i] = held && (!Held[i] || (repeats && Repeated(_heldSeconds[i], frameSeconds)));
            Held[i] = held;
        }

        private static bool Repeated(float heldSeconds, float frameSeconds)
        {
            // Fires each time the hold crosses the delay plus a whole number of intervals.
            if (heldSeconds < RepeatDelaySeconds) return false;
            static float Step(float s) => MathF.Floor((s - RepeatDelaySeconds) / RepeatIntervalSeconds);
            return Step(heldSeconds) > Step(heldSeconds - frameSeconds);
        }
    }
}
