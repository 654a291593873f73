using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The shared entrance and exit of the outcome panels.</summary>
internal static class PanelMotion
{
    public static void PopIn(Text? label)
    {
        if (label is null) return;
        label.Transform.TweenScale(Vector3.Zero, 0f);
        label.Transform.LocalScale = Vector3.Zero;
        label.Transform.TweenScale(Vector3.One, 0.2f);
    }

    public static void ShrinkAway(Component panel)
    {
        panel.Transform.TweenScale(new Vector3(0.6f, 0.6f, 0f), 0.2f);
        panel.GameObject.Destroy(0.2f);
    }
}
