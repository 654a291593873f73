/*
 * Starts tweens through the TweenRunner of the target's own world and returns handles for setting
 * ease, delay and completion. Nothing moves during the call: the start value is read on the first
 * advance after any delay. A new tween does not stop earlier ones on the object, so two on the
 * same property both write it until one ends or is killed.
 */
using System.Numerics;

namespace Lanefall.Platform;

/// <summary>Tween shortcuts on transforms and text labels.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Runner(t).Start(t, TweenTarget.Position, to, duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Runner(t).Start(t, TweenTarget.LocalPosition, to, duration);

    public static Tween TweenMoveX(this Transform t, float to, float duration) => Runner(t).Start(t, TweenTarget.PositionX, new Vector3(to, 0f, 0f), duration);

    /// <summary>
    /// One-axis targets travel in X whichever axis moves: from y = 1 to 3, To is (3, 0, 0), and
    /// eased progress 0.5 writes y = 2, leaving x and z as they are.
    /// </summary>
    public static Tween TweenMoveY(this Transform t, float to, float duration) => Runner(t).Start(t, TweenTarget.PositionY, new Vector3(to, 0f, 0f), duration);

    public static Tween TweenMoveZ(this Transform t, float to, float duration) => Runner(t).Start(t, TweenTarget.PositionZ, new Vector3(to, 0f, 0f), duration);

    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) =>
        Runner(t).Start(t, TweenTarget.LocalPositionY, new Vector3(to, 0f, 0f), duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Runner(t).Start(t, TweenTarget.LocalScale, to, duration);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Animates a label's opacity (its colour's alpha).</summary>
    public static Tween TweenFade(this Text text, float alpha, float duration) => text.Transform.GameObject.World.Tweens.Start(text, alpha, duration);

    /// <summary>Stops the object's tweens where they are (or at their ends, with <paramref name="complete"/>).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Runner(t).Kill(t.GameObject, complete);

    private static TweenRunner Runner(Transform t) => t.GameObject.World.Tweens;
}
