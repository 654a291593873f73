using Lanefall.Platform;

namespace Frame;

/// <summary>A stand-alone panel that slides off to the right and destroys itself when removed.</summary>
public class Panel : Component
{
    private const float SlideSeconds = 0.4f;
    private const float SlideMargin = 300f;

    public virtual void Load() { }

    public virtual void Remove()
    {
        Transform.TweenMoveX(Transform.Position.X + World.Screen.Width + SlideMargin, SlideSeconds);
        StartCoroutine("BeDes", this, BeDes);
    }

    private static RoutineStep BeDes(Panel panel, int step)
    {
        if (step == 0) return RoutineStep.Wait(SlideSeconds);
        panel.GameObject.Destroy();
        return RoutineStep.End;
    }
}
