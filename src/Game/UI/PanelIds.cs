namespace Lanefall.Game;

/// <summary>
/// Each panel's name and template path, in one place for the templates that build the panels and the code that
/// opens, finds and closes them. A path is its folder and the name; an open panel is found by its name.
/// </summary>
public static class PanelIds
{
    private const string Folder = "UIs/Panels/";

    public const string MainPanel = "Panel_MainPanel";
    public const string GamePanel = "Panel_GamePanel";
    public const string GameWin = "Panel_GameWin";
    public const string GameLost = "Panel_GameLost";
    public const string Pause = "Panel_Pause";
    public const string Settings = "Panel_Settings";

    public const string MainPanelPath = Folder + MainPanel;
    public const string GamePanelPath = Folder + GamePanel;
    public const string GameWinPath = Folder + GameWin;
    public const string GameLostPath = Folder + GameLost;
    public const string PausePath = Folder + Pause;
    public const string SettingsPath = Folder + Settings;
}
