using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>A small crossed-out speaker in the corner of the board while the game is muted.</summary>
public sealed class MuteIcon : Component
{
    /// <summary>The parts of the icon, shown together.</summary>
    public SceneObject? Icon;

    /// <summary>Whether the icon shows this frame.</summary>
    public bool Showing => Icon is not null && Icon.ActiveSelf;

    protected override bool UpdatesWhilePaused => true;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var muted = GameSettings.Of(World).Muted;
        if (Icon is not null && Icon.ActiveSelf != muted) Icon.SetActive(muted);
    }
}
