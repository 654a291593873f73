using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Pauses and resumes the board (Esc, P or the pad's Start, the pause button, or the window losing focus), runs the pause
/// panel's choices, and takes the keys that work in every state, paused too: M mutes, F11 and Alt+Enter
/// switch full screen.
/// </summary>
public sealed class PauseControl : Component
{
    private bool _wasFocused = true;

    public static PauseControl? InstanceOrNull => WorldSlot<PauseControl>.Value;

    protected override bool UpdatesWhilePaused => true;

    /// <summary>A board is being played and not yet decided.</summary>
    public bool CanPause => GameManager.IsGameRunning
        && !UIFrame.Instance.isUIExit(PanelIds.GameWin) && !UIFrame.Instance.isUIExit(PanelIds.GameLost);

    protected override void Awake() => WorldSlot<PauseControl>.Value = this;

    protected override void OnDestroy()
    {
        if (WorldSlot<PauseControl>.Value == this) WorldSlot<PauseControl>.Value = null;
    }

    protected override void Update()
    {
        var input = World.Input;
        var focused = World.Application.IsFocused;
        if (!focused && _wasFocused && !World.Paused && CanPause) Pause();
        _wasFocused = focused;

        // The pad's B goes back in the menus only: on the board it puts a held piece back.
        var escape = input.GetKeyDown(Key.Escape)
            || (input.GetKeyDown(Key.PadB) && (World.Paused || UIFrame.Instance.isUIExit(PanelIds.Settings)));
        if (escape || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.PadStart))
        {
            // Esc closes the settings first, paused or not: on the title they may be open without a pause.
            if (escape && UIFrame.Instance.isUIExit(PanelIds.Settings)) CloseSettings();
            else if (World.Paused) Resume();
            else if (CanPause) Pause();
        }

        var settings = GameSettings.Of(World);
        if (input.GetKeyDown(Key.M)) settings.Change(s => s.Muted = !s.Muted);
        if (input.GetKeyDown(Key.F11) || (input.GetKey(Key.Alt) && input.GetKeyDown(Key.Enter)))
            settings.Change(s => s.Fullscreen = !s.Fullscreen);
    }

    public void Pause()
    {
        if (World.Paused || !CanPause) return;
        World.Paused = true;
        // A piece held when the pause came goes back: the release may happen over the panel, out of the board's sight.
        if (GameManager.InstanceOrNull?.Master_Gamer is HumanGamer human)
        {
            if (human.Choice_Cube.IsAlive()) human.GetCubeBack(human.Choice_Cube);
            if (human.InPut_Check is { } latch) latch._InPutType = EInputType.None;
        }
        UIFrame.Instance.AddUI(PanelIds.PausePath, false);
    }

    public void Resume()
    {
        if (!World.Paused) return;
        UIFrame.Instance.RemoveUI(PanelIds.Settings);
        UIFrame.Instance.RemoveUI(PanelIds.Pause);
        World.Paused = false;
    }

    /// <summary>Lays the same level again, as the retry after a loss does.</summary>
    public void Retry()
    {
        Resume();
        EventSystem.Instance.AddEvent(new Evevt(EventType.GameReStart, "GameReStart"));
    }

    public void BackToTitle()
    {
        Resume();
        GameManager.InstanceOrNull?.BackToTitle();
    }

    public void Quit()
    {
        Resume();
        World.Application.Quit();
    }

    public void OpenSettings() => UIFrame.Instance.AddUI(PanelIds.SettingsPath, false);

    public void CloseSettings() => UIFrame.Instance.RemoveUI(PanelIds.Settings);
}
