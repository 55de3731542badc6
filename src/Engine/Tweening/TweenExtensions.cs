/*
 * Extension methods that start tweens on a transform and return them for chained settings. The
 * base constructor registers each tween with the current runtime's TweenModule, so nothing else
 * has to start it. The module skips a tween in the frame it was created, which leaves time to
 * chain SetEase, SetDelay or SetRelative before the start value is read. End values of moves and
 * scales are absolute unless SetRelative is chained.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Tweens of a transform's position, rotation and scale.</summary>
public static class TransformTweenExtensions
{
    /// <summary>
    /// A negative axis makes TransformTween write all three components.
    /// </summary>
    private const int All = -1;

    /// <summary>
    /// Chained with SetRelative, a start of (1, 0, 0) and an end value of (2, 0, 0) finish at (3,
    /// 0, 0).
    /// </summary>
    public static TransformTween TweenMove(this Transform t, Vector3 to, float duration) => new(t, TransformTween.Channel.Position, All, to, duration);
    /// <summary>
    /// The zeros only fill the vector: axis 0 makes the tween use x alone, and Y and Z keep their
    /// current values.
    /// </summary>
    public static TransformTween TweenMoveX(this Transform t, float x, float duration) => new(t, TransformTween.Channel.Position, 0, new Vector3(x, 0, 0), duration);
    public static TransformTween TweenMoveY(this Transform t, float y, float duration) => new(t, TransformTween.Channel.Position, 1, new Vector3(0, y, 0), duration);
    public static TransformTween TweenMoveZ(this Transform t, float z, float duration) => new(t, TransformTween.Channel.Position, 2, new Vector3(0, 0, z), duration);

    public static TransformTween TweenLocalMove(this Transform t, Vector3 to, float duration) => new(t, TransformTween.Channel.LocalPosition, All, to, duration);
    public static TransformTween TweenLocalMoveX(this Transform t, float x, float duration) => new(t, TransformTween.Channel.LocalPosition, 0, new Vector3(x, 0, 0), duration);
    public static TransformTween TweenLocalMoveY(this Transform t, float y, float duration) => new(t, TransformTween.Channel.LocalPosition, 1, new Vector3(0, y, 0), duration);
    public static TransformTween TweenLocalMoveZ(this Transform t, float z, float duration) => new(t, TransformTween.Channel.LocalPosition, 2, new Vector3(0, 0, z), duration);

    public static TransformTween TweenScale(this Transform t, Vector3 to, float duration) => new(t, TransformTween.Channel.Scale, All, to, duration);
    /// <summary>
    /// Spreads one number over all axes, so an uneven scale ends even: (1, 2, 1) tweened to 3 ends
    /// at (3, 3, 3).
    /// </summary>
    public static TransformTween TweenScale(this Transform t, float to, float duration) => new(t, TransformTween.Channel.Scale, All, new Vector3(to), duration);
    /// <summary>
    /// A relative scale is added, not multiplied: from 2, an x of 0.5 ends at 2.5.
    /// </summary>
    public static TransformTween TweenScaleX(this Transform t, float x, float duration) => new(t, TransformTween.Channel.Scale, 0, new Vector3(x, 0, 0), duration);
    public static TransformTween TweenScaleY(this Transform t, float y, float duration) => new(t, TransformTween.Channel.Scale, 1, new Vector3(0, y, 0), duration);
    public static TransformTween TweenScaleZ(this Transform t, float z, float duration) => new(t, TransformTween.Channel.Scale, 2, new Vector3(0, 0, z), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> the shortest way (relative: turns by them).</summary>
    public static RotationTween TweenRotate(this Transform t, Vector3 euler, float duration) => new(t, false, MathX.Euler(euler), euler, false, duration);

    /// <summary>
    /// Hands over the end twice: the quaternion serves the shortest turn, the raw angles a relative
    /// one. From no rotation, 270 about one axis goes 90 the other way, but with SetRelative it
    /// goes the full 270.
    /// </summary>
    public static RotationTween TweenLocalRotate(this Transform t, Vector3 euler, float duration) => new(t, true, MathX.Euler(euler), euler, false, duration);

    /// <summary>Turns the world rotation to <paramref name="to"/> along the shortest path.</summary>
    public static RotationTween TweenRotateQuaternion(this Transform t, Quaternion to, float duration) => new(t, false, to, MathX.ToEuler(to), false, duration);

    /// <summary>
    /// The Euler angles made from the quaternion matter only after SetRelative, when the tween
    /// turns by them instead.
    /// </summary>
    public static RotationTween TweenLocalRotateQuaternion(this Transform t, Quaternion to, float duration) => new(t, true, to, MathX.ToEuler(to), false, duration);

    /// <summary>
    /// Turns the local rotation by <paramref name="euler"/> degrees from where it starts, the full way
    /// (a 360° spin turns once). With incremental loops it keeps spinning.
    /// </summary>
    public static RotationTween TweenRotateBy(this Transform t, Vector3 euler, float duration) => new(t, true, MathX.Euler(euler), euler, true, duration);

    /// <summary>Shakes the local position and returns to it.</summary>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(t, false, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength scales each axis on its own: (1, 0, 0) shakes along X only.
    /// </summary>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(t, false, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale and returns to it.</summary>
    public static ShakeTween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(t, true, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is added to the starting scale: 0.2 on an axis that starts at 1 keeps it between
    /// 0.8 and 1.2 under the default linear ease.
    /// </summary>
    public static ShakeTween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(t, true, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens whose target is this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
