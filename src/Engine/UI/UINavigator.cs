using System.Numerics;

namespace Engine;

/// <summary>
/// The keyboard's and gamepad's focus. A widget can take it when the pointer could press it now: interactable and
/// the topmost widget at its centre (inside a scroll view, at the view's centre), so the windows over the screen
/// decide it exactly as they decide the pointer's presses and no window has to declare itself. Menu moves go to
/// the neighbour by layout (or the widget's explicit neighbour), confirm presses, left and right work sliders and
/// toggle rows, back presses the window's cancel button. A focus that goes away (its window closed or covered)
/// is remembered, and comes back once it can be pressed again, so closing a window returns to its opener.
/// </summary>
public sealed class UINavigator
{
    private const int RememberedFocuses = 16;

    private readonly UIInputModule _ui;
    private readonly Func<IEnumerable<Scene>> _scenes;
    private readonly List<UISelectable> _openers = new();
    private readonly List<UISelectable> _candidates = new();

    internal UINavigator(UIInputModule ui, Func<IEnumerable<Scene>> scenes)
    {
        _ui = ui;
        _scenes = scenes;
    }

    public UISelectable? Focused { get; private set; }

    /// <summary>The focus is a window's default, not yet moved by the player.</summary>
    private bool _focusIsDefault;

    /// <summary>The focus frame shows from the first menu move until the pointer is pressed again.</summary>
    public bool FrameShown { get; private set; }

    /// <summary>Moves the focus to <paramref name="target"/> (a window that knows better than the layout).</summary>
    public void Focus(UISelectable? target)
    {
        (Focused, _focusIsDefault) = (target, false);
        if (target != null) ScrollIntoView(target);
    }

    internal void PointerPressed(UISelectable? target)
    {
        FrameShown = false;
        _focusIsDefault = false;
        if (target != null) Focused = target;
    }

    internal void Process(MenuInput menu)
    {
        if (_ui.Focused is { IsDestroyed: false } editing)
        {
            Edit(editing, menu);
            return;
        }
        var moved = menu.IsPressed(MenuMove.Up) || menu.IsPressed(MenuMove.Down) || menu.IsPressed(MenuMove.Left)
            || menu.IsPressed(MenuMove.Right) || menu.IsPressed(MenuMove.Confirm);
        if (!FrameShown && !moved && !menu.IsPressed(MenuMove.Back)) return;

        FindCandidates();
        if (Focused is { } f && !_candidates.Contains(f)) Lose(f);
        // Until the player moves it, the focus follows the windows sliding in: to the opener once it is back, else
        // to the default of what can be pressed by now.
        if (Focused is null || _focusIsDefault)
        {
            if (ReturnToOpener() is { } opener) (Focused, _focusIsDefault) = (opener, false);
            else (Focused, _focusIsDefault) = (DefaultFocus(), true);
        }
        if (menu.IsPressed(MenuMove.Back) && Cancel() is { } cancel)
        {
            menu.Take(MenuMove.Back);
            (Focused, _focusIsDefault) = (cancel, false);
            cancel.Submit();
            return;
        }
        if (Focused is not { } focused) return;
        if (!moved) return;
        // The first move shows where the focus is; the next ones act.
        var acts = FrameShown;
        FrameShown = true;
        _focusIsDefault = false;
        if (menu.Take(MenuMove.Confirm) && acts) Press(focused);
        foreach (var (move, direction) in Directions)
            if (menu.Take(move) && acts) Move(focused, direction);
    }

    private static readonly (MenuMove Move, Vector2 Direction)[] Directions =
        [(MenuMove.Up, Vector2.UnitY), (MenuMove.Down, -Vector2.UnitY), (MenuMove.Left, -Vector2.UnitX), (MenuMove.Right, Vector2.UnitX)];

    private void Press(UISelectable focused)
    {
        if (focused is UIInputField field)
        {
            field.BeginEdit();
            _ui.Focus(field);
        }
        else focused.Submit();
    }

    private void Move(UISelectable from, Vector2 direction)
    {
        if (direction.X != 0f)
        {
            var sign = MathF.Sign(direction.X);
            if (from.Adjust((int)sign)) return;
            if (from is UIToggle toggle && toggle.GroupToggles.Count > 1)
            {
                // Along a row of choices the focus and the choice move together.
                if ((Explicit(from, direction) ?? Nearest(from, direction, toggle.GroupToggles.Where(_candidates.Contains))) is UIToggle next)
                {
                    Focus(next);
                    next.PointerClick();
                }
                return;
            }
        }
        else if (from.Scroll((int)direction.Y)) return;
        if ((Explicit(from, direction) ?? Nearest(from, direction, _candidates)) is { } target) Focus(GroupChoice(target));
    }

    /// <summary>Coming into a row of choices lands on the one that is on.</summary>
    private UISelectable GroupChoice(UISelectable target) =>
        target is UIToggle toggle && toggle.GroupToggles.FirstOrDefault(t => t.IsOn && _candidates.Contains(t)) is { } on ? on : target;

    private UISelectable? Explicit(UISelectable from, Vector2 direction)
    {
        var target = direction.Y > 0f ? from.NavUp : direction.Y < 0f ? from.NavDown : direction.X < 0f ? from.NavLeft : from.NavRight;
        return target is { IsDestroyed: false } && _candidates.Contains(target) ? target : null;
    }

    /// <summary>
    /// The closest widget whose centre lies ahead in the direction. Sideways only the gap between the two widgets
    /// counts (none when they overlap across the direction), a step of gap costing twice a step along, so that a
    /// wide slider below a row of narrow choices is the next row down.
    /// </summary>
    private static UISelectable? Nearest(UISelectable from, Vector2 direction, IEnumerable<UISelectable> among)
    {
        var (origin, size) = Box(from);
        var across = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
        UISelectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in among)
        {
            if (c == from) continue;
            var (center, extent) = Box(c);
            var along = Vector2.Dot(center - origin, direction);
            if (along <= 0.5f) continue;
            var gap = MathF.Max(0f, MathF.Abs(Vector2.Dot(center - origin, across)) - Vector2.Dot(size + extent, across) / 2f);
            var score = along + 2f * gap;
            if (score < bestScore) (best, bestScore) = (c, score);
        }
        return best;
    }

    private static (Vector2 Center, Vector2 Size) Box(UISelectable s)
    {
        var m = s.GameObject.GetComponent<UIRect>()!.CanvasMatrix;
        return (new Vector2(m.M31, m.M32), new Vector2(MathF.Abs(m.M11), MathF.Abs(m.M22)));
    }

    /// <summary>While a text field is edited the keys type (Enter ends, Esc cancels) and the pad picks letters.</summary>
    private void Edit(UIInputField field, MenuInput menu)
    {
        Focused = field;
        if (menu.IsPressedOnKeys(MenuMove.Back) || menu.IsPressedOnPad(MenuMove.Back))
        {
            menu.Take(MenuMove.Back);
            field.CancelEdit();
            _ui.Focus(null);
            return;
        }
        if (menu.IsPressedOnPad(MenuMove.Confirm))
        {
            menu.Take(MenuMove.Confirm);
            _ui.Focus(null);
            return;
        }
        foreach (var (move, _) in Directions)
            if (menu.IsPressedOnPad(move))
            {
                menu.Take(move);
                field.PickCharacter(move);
            }
        // The keys belong to the typing while it lasts.
        menu.MarkUsed();
    }

    /// <summary>Only a focus the player chose is an opener to come back to; a default that nobody moved is not.</summary>
    private void Lose(UISelectable lost)
    {
        Focused = null;
        if (_focusIsDefault) return;
        _openers.Remove(lost);
        _openers.Add(lost);
        if (_openers.Count > RememberedFocuses) _openers.RemoveAt(0);
    }

    /// <summary>The latest lost focus that can be pressed again; the ones lost after it (its closed windows) are forgotten.</summary>
    private UISelectable? ReturnToOpener()
    {
        _openers.RemoveAll(o => o.IsDestroyed);
        for (var i = _openers.Count - 1; i >= 0; i--)
        {
            if (!_candidates.Contains(_openers[i])) continue;
            var opener = _openers[i];
            _openers.RemoveRange(i, _openers.Count - i);
            return opener;
        }
        return null;
    }

    /// <summary>The widget marked as the default, else the topmost, leftmost one.</summary>
    private UISelectable? DefaultFocus()
    {
        var main = _candidates.Where(c => !c.FocusWithOthers).ToList();
        var top = main.OrderByDescending(c => MathF.Round(Center(c).Y)).ThenBy(c => Center(c).X).FirstOrDefault();
        return main.FirstOrDefault(c => c.DefaultFocus) ?? (top is null ? null : GroupChoice(top));
    }

    /// <summary>The cancel button on top, when one can be pressed.</summary>
    private UISelectable? Cancel() => _candidates.LastOrDefault(c => c.Cancel);

    private void FindCandidates()
    {
        _candidates.Clear();
        foreach (var scene in _scenes())
            foreach (var root in scene.Roots)
                foreach (var s in root.GetComponentsInChildren<UISelectable>())
                    if (CanBePressed(s)) _candidates.Add(s);
        // Corner buttons join only beside a window's own widgets.
        if (_candidates.All(c => c.FocusWithOthers)) _candidates.Clear();
    }

    private bool CanBePressed(UISelectable s)
    {
        if (!s.IsActiveAndEnabled || !s.Interactable || s.GameObject.GetComponent<UIRect>() is null) return false;
        // A page that fits its view has nothing to scroll; one holding widgets gives the focus to them.
        if (s is UIScrollView view && (!view.Overflows || view.Content?.GameObject.GetComponentsInChildren<UISelectable>().Count > 0)) return false;
        var scroller = ScrollerOf(s);
        var point = Center((UISelectable?)scroller ?? s);
        if (MathF.Abs(point.X) > Display.DesignWidth / 2f || MathF.Abs(point.Y) > Display.DesignHeight / 2f) return false;
        var hit = _ui.SelectableAt(point);
        return scroller is null ? hit == s : hit != null && (hit == scroller || IsInside(hit.Transform, scroller.Transform));
    }

    private static UIScrollView? ScrollerOf(UISelectable s) => s.Transform.Parent?.GameObject.GetComponentInParent<UIScrollView>();

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static void ScrollIntoView(UISelectable s)
    {
        if (ScrollerOf(s) is { } view && s.GameObject.GetComponent<UIRect>() is { } rect) view.ScrollIntoView(rect);
    }

    internal static Vector2 Center(UISelectable s) => Box(s).Center;
}
