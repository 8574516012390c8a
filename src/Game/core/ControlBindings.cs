using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game;

/// <summary>
/// The keys (two slots) and the pad button of every action, kept in a file of their own in the data folder
/// ("Controls.json"), so the settings file keeps its format. A key or button works at most one of the actions
/// read at the same time.
/// </summary>
public sealed class ControlBindings
{
    public const string FileName = "Controls.json";
    public const int KeySlots = 2;

    /// <summary>The column of the pad button, after the key slots.</summary>
    public const int PadSlot = KeySlots;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, Converters = { new JsonStringEnumConverter() } };
    private static readonly PerRuntime<ControlBindings> Loaded = new(runtime => Load(PathIn(runtime.Storage), runtime.Log));

    /// <summary>Each action's key slots; an empty slot is null.</summary>
    public Dictionary<ControlAction, Key?[]> Keys { get; set; } = new();

    public Dictionary<ControlAction, PadButton?> Buttons { get; set; } = new();

    public static ControlBindings Defaults() => new()
    {
        Keys = new()
        {
            [ControlAction.AimUp] = [Key.Up, Key.W],
            [ControlAction.AimDown] = [Key.Down, Key.S],
            [ControlAction.AimLeft] = [Key.Left, Key.A],
            [ControlAction.AimRight] = [Key.Right, Key.D],
            [ControlAction.FineAim] = [Key.LeftShift, Key.RightShift],
            [ControlAction.Launch] = [Key.Space, Key.Enter],
            [ControlAction.Pause] = [Key.Escape, null],
            [ControlAction.Fullscreen] = [Key.F11, null],
            [ControlAction.MenuUp] = [Key.Up, Key.W],
            [ControlAction.MenuDown] = [Key.Down, Key.S],
            [ControlAction.MenuLeft] = [Key.Left, Key.A],
            [ControlAction.MenuRight] = [Key.Right, Key.D],
            [ControlAction.Confirm] = [Key.Enter, Key.Space],
            [ControlAction.Back] = [Key.Escape, null],
        },
        Buttons = new()
        {
            [ControlAction.AimUp] = PadButton.DpadUp,
            [ControlAction.AimDown] = PadButton.DpadDown,
            [ControlAction.AimLeft] = PadButton.DpadLeft,
            [ControlAction.AimRight] = PadButton.DpadRight,
            [ControlAction.FineAim] = PadButton.LeftShoulder,
            [ControlAction.Launch] = PadButton.South,
            [ControlAction.Pause] = PadButton.Start,
            [ControlAction.Fullscreen] = null,
            [ControlAction.MenuUp] = PadButton.DpadUp,
            [ControlAction.MenuDown] = PadButton.DpadDown,
            [ControlAction.MenuLeft] = PadButton.DpadLeft,
            [ControlAction.MenuRight] = PadButton.DpadRight,
            [ControlAction.Confirm] = PadButton.South,
            [ControlAction.Back] = PadButton.East,
        },
    };

    public static string PathIn(PersistentStorage storage) => Path.Combine(storage.DataPath, FileName);

    /// <summary>The bindings of the running engine's data folder, read once per engine.</summary>
    public static ControlBindings Current => Loaded.Current;

    /// <summary>A replay's bindings (JSON of the file) read in the player's place while it plays.</summary>
    public static void StandIn(string? json) => Loaded.StandIn(json, Parse, Defaults);
    public static void EndStandIn() => Loaded.EndStandIn();

    public Key? KeyAt(ControlAction action, int slot) => Keys[action][slot];
    public PadButton? ButtonOf(ControlAction action) => Buttons[action];

    /// <summary>The slot (action and column) other than this one that holds <paramref name="key"/> for an action that may not share it; null when the key is free for the slot.</summary>
    public (ControlAction Action, int Column)? KeyTakenBy(ControlAction action, int slot, Key key)
    {
        foreach (var (other, keys) in Keys)
            for (var s = 0; s < KeySlots; s++)
                if (keys[s] == key && (other, s) != (action, slot) && !ControlActions.MayShare(action, other)) return (other, s);
        return null;
    }

    public (ControlAction Action, int Column)? ButtonTakenBy(ControlAction action, PadButton button)
    {
        foreach (var (other, b) in Buttons)
            if (b == button && other != action && !ControlActions.MayShare(action, other)) return (other, PadSlot);
        return null;
    }

    /// <summary>Puts the key in the slot (null empties it) unless another slot that may not share it holds it; that slot.</summary>
    public (ControlAction Action, int Column)? BindKey(ControlAction action, int slot, Key? key)
    {
        if (key is { } k && KeyTakenBy(action, slot, k) is { } taken) return taken;
        Keys[action][slot] = key;
        return null;
    }

    public (ControlAction Action, int Column)? BindButton(ControlAction action, PadButton? button)
    {
        if (button is { } b && ButtonTakenBy(action, b) is { } taken) return taken;
        Buttons[action] = button;
        return null;
    }

    /// <summary>The engine's menu moves made by the menu actions' keys and buttons.</summary>
    public MenuBindings ForMenus() => ControlActions.MenuMoves.Aggregate(MenuBindings.Default, (menus, pair) =>
        menus.With(pair.Move, Keys[pair.Action].OfType<Key>(), Buttons[pair.Action] is { } b ? [b] : []));

    /// <summary>Menu moves that no key or button makes (the stick still does).</summary>
    public static MenuBindings NoMenuKeys { get; } =
        ControlActions.MenuMoves.Aggregate(MenuBindings.Default, (menus, pair) => menus.With(pair.Move, [], []));

    /// <summary>Every action back to its default keys and button.</summary>
    public void Reset()
    {
        var defaults = Defaults();
        (Keys, Buttons) = (defaults.Keys, defaults.Buttons);
    }

    /// <summary>
    /// A saved file's bindings: actions it lacks (a file from an older version) take their defaults. Slots that
    /// clash mean a damaged file, as unreadable text does.
    /// </summary>
    private static ControlBindings? Parse(string text)
    {
        if (JsonSerializer.Deserialize<ControlBindings>(text, Json) is not { } read) return null;
        var bindings = Defaults();
        foreach (var (action, keys) in read.Keys)
            bindings.Keys[action] = [.. Enumerable.Range(0, KeySlots).Select(s => s < keys.Length ? keys[s] : null)];
        foreach (var (action, button) in read.Buttons) bindings.Buttons[action] = button;
        foreach (var action in ControlActions.All)
        {
            for (var s = 0; s < KeySlots; s++)
                if (bindings.Keys[action][s] is { } key && bindings.KeyTakenBy(action, s, key) is { } other)
                    throw new FormatException($"{key} is bound to both {action} and {other.Action}");
            if (bindings.Buttons[action] is { } button && bindings.ButtonTakenBy(action, button) is { } owner)
                throw new FormatException($"{button} is bound to both {action} and {owner.Action}");
        }
        return bindings;
    }

    /// <summary>The saved bindings; the defaults when there is no file or it is damaged (kept aside, logged).</summary>
    public static ControlBindings Load(string path, Log log) => SettingsFile.Load(path, log, Parse, Defaults);

    /// <summary>Writes the bindings atomically; false (logged) when the disk refuses, leaving the previous file intact.</summary>
    public bool Save(string path, Log log) => SettingsFile.Save(path, log, Parse, ToJson());

    /// <summary>The file's text for these settings.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
