using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The title screen; a press anywhere (or its button) starts the game.</summary>
public sealed class Panel_MainPanel : CUI
{
    public override void Remove()
    {
        Transform.TweenScale(new Vector3(0.3f, 0.3f, 0f), 0.3f).SetEase(Ease.InOutQuad);
        GameObject.Destroy(0.3f);
        base.Remove();
    }
}
