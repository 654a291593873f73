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
        // From whatever scale the panel was fitted to the window at.
        var s = panel.Transform.LocalScale.X * 0.6f;
        panel.Transform.TweenScale(new Vector3(s, s, 0f), 0.2f);
        panel.GameObject.Destroy(0.2f);
    }
}
