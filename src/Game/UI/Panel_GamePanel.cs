using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The in-game panel: hands its countdown widgets to the human player and stays for the whole run.</summary>
public sealed class Panel_GamePanel : CUI
{
    public override void Load()
    {
        if (GameManager.InstanceOrNull?.Master_Gamer is HumanGamer human)
            human.SetImageCount([.. GetComponentsInChildren<Images_GamePanel>()]);
        base.Load();
    }
}
