using System.Numerics;

namespace Lanefall.Platform;

/// <summary>Tween shortcuts on transforms and text labels.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Runner(t).Start(t.GameObject, duration, TweenRunner.Lerp(() => t.Position, v => t.Position = v, to));

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Runner(t).Start(t.GameObject, duration, TweenRunner.Lerp(() => t.LocalPosition, v => t.LocalPosition = v, to));

    public static Tween TweenMoveX(this Transform t, float to, float duration) =>
        Runner(t).Start(t.GameObject, duration, TweenRunner.Lerp(() => t.Position.X, x => t.Position = t.Position with { X = x }, to));

    public static Tween TweenMoveY(this Transform t, float to, float duration) =>
        Runner(t).Start(t.GameObject, duration, TweenRunner.Lerp(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, to));

    public static Tween TweenMoveZ(this Transform t, float to, float duration) =>
        Runner(t).Start(t.GameObject, duration, TweenRunner.Lerp(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, to));

    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) =>
        Runner(t).Start(t.GameObject, duration, TweenRunner.Lerp(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, to));

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Runner(t).Start(t.GameObject, duration, TweenRunner.Lerp(() => t.LocalScale, v => t.LocalScale = v, to));

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Animates a label's opacity (its colour's alpha).</summary>
    public static Tween TweenFade(this Text text, float alpha, float duration) =>
        Runner(text.Transform).Start(text.GameObject, duration,
            TweenRunner.Lerp(() => text.Color.A, a => text.Color = text.Color with { A = a }, alpha));

    /// <summary>Stops the object's tweens where they are (or at their ends, with <paramref name="complete"/>).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Runner(t).Kill(t.GameObject, complete);

    private static TweenRunner Runner(Transform t) => t.GameObject.World.Tweens;
}
