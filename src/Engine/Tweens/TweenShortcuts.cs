/*
 * Builds tweens from a getter, a setter and an end value, and starts them on TweenRunner.Current,
 * which must be set first. The start value is read inside Tween.To, and read again after the wait
 * if a delay is chained on. The animated object becomes the target, so TweenRunner.KillAll can
 * find its tweens.
 */
using System.Numerics;

namespace Engine;

/// <summary>Tweens of the things the game moves: local position, opacity, scale, size and colour. Duration 0 applies at once.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// The setter replaces X in the position as it is at that moment, so a MoveLocalY on the same
    /// transform can run alongside. MoveLocal writes all three axes and would overwrite both.
    /// </summary>
    public static Tween MoveLocalX(this Transform t, float x, float duration) =>
        Tween.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration).SetTarget(t);

    public static Tween MoveLocalY(this Transform t, float y, float duration) =>
        Tween.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration).SetTarget(t);

    public static Tween MoveLocal(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    public static Tween ScaleTo(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    /// <summary>
    /// The target here is the rectangle's Transform, not the UIRect, so KillAll needs r.Transform
    /// to stop these moves; SizeTo and Fade are found by r.
    /// </summary>
    public static Tween MoveLocalX(this UIRect r, float x, float duration) => r.Transform.MoveLocalX(x, duration);
    public static Tween MoveLocalY(this UIRect r, float y, float duration) => r.Transform.MoveLocalY(y, duration);

    public static Tween SizeTo(this UIRect r, Vector2 to, float duration) =>
        Tween.To(() => r.Size, v => r.Size = v, to, duration).SetTarget(r);

    /// <summary>Fades the group alpha of a rectangle and everything in it.</summary>
    public static Tween Fade(this UIRect r, float alpha, float duration) =>
        Tween.To(() => r.Alpha, v => r.Alpha = v, alpha, duration).SetTarget(r);

    public static Tween Fade(this UIGraphic g, float alpha, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    public static Tween ColorTo(this UIGraphic g, Color to, float duration) =>
        Tween.To(() => g.Color.ToVector4(), v => g.Color = Color.FromVector4(v), to.ToVector4(), duration).SetTarget(g);

    public static Tween VolumeTo(this SoundSource s, float volume, float duration) =>
        Tween.To(() => s.Volume, v => s.Volume = v, volume, duration).SetTarget(s);
}
