using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The in-game panel: hands its countdown widgets to the human player and stays for the whole run.</summary>
public sealed class Panel_GamePanel : CUI
{
    // The top bar, under the title opened over a board left for it: seen dimly through its shade and its SETTINGS
    // button it showed a level other than the title's, a second button's edge and, where the title's column is
    // moved or shrunk, a second coin count.
    private static readonly string[] HiddenUnderTitle = ["Txt_Level", "Coins", "Btn_GamePause", "MuteIcon"];

    private readonly List<SceneObject> _topBar = [];

    public override void Load()
    {
        if (GameManager.InstanceOrNull?.Master_Gamer is HumanGamer human)
            human.SetImageCount([.. GetComponentsInChildren<Images_GamePanel>()]);
        foreach (var child in Transform.Children)
            if (Array.IndexOf(HiddenUnderTitle, child.GameObject.Name) >= 0) _topBar.Add(child.GameObject);
        base.Load();
    }

    public override void Update()
    {
        var underTitle = UIFrame.Instance.isUIExit(PanelIds.MainPanel);
        foreach (var part in _topBar)
            if (part.ActiveSelf == underTitle) part.SetActive(!underTitle);
    }
}
