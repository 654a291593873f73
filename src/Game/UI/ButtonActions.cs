using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

internal static class ButtonActions
{
    /// <summary>Closes the nearest panel above the button, leaving its destruction to the panel.</summary>
    public static void CloseOwnPanel(Component button)
    {
        var panel = button.Transform.Parent?.GameObject.GetComponentInParent<CUI>();
        if (panel is not null) UIFrame.Instance.RemoveUI(panel.GameObject);
    }

    /// <summary>Hidden from the start, so that it never shows at full size before it grows in.</summary>
    public static void Hide(Component button) => button.Transform.LocalScale = Vector3.Zero;

    /// <summary>Hidden at first, the button grows in 0.2 s after its panel opens.</summary>
    public static void GrowInLater(Component button, string timerKey = "Win_Button")
    {
        button.Transform.TweenScale(Vector3.Zero, 0f);
        button.Transform.LocalScale = Vector3.Zero;
        TimerMgr.Instance.AddTimer(new Timer(timerKey, 0.2f, ETimerType.OneShot, () =>
        {
            if (button.IsAlive()) button.Transform.TweenScale(Vector3.One, 0.2f);
        }));
    }
}
