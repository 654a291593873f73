using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>What the win and loss panels share: their label pops in, and the panel shrinks away on close.</summary>
public abstract class OutcomePanel : CUI
{
    public Text? Txt_YouLost;
    public Text? Txt_Summary;

    public override void Load()
    {
        if (Txt_Summary is not null && GameManager.InstanceOrNull is { } gm) Txt_Summary.Value = gm.BoardSummary();
        GetComponent<WinReward>()?.Fill();
        PanelMotion.PopIn(Txt_YouLost);
        base.Load();
    }

    public override void Remove()
    {
        PanelMotion.ShrinkAway(this);
        base.Remove();
    }
}
