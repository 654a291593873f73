using Frame;

namespace Lanefall.Game;

/// <summary>
/// The pause and settings panels. They open and close while the world's time stands still, so they come
/// and go at once instead of animating.
/// </summary>
public sealed class MenuPanel : CUI
{
    public override void Load()
    {
        Refresh();
        base.Load();
    }

    public override void Remove()
    {
        GameObject.Destroy();
        base.Remove();
    }

    /// <summary>Writes every label's current value.</summary>
    public void Refresh()
    {
        foreach (var label in GetComponentsInChildren<CaptionLabel>(includeInactive: true)) label.Refresh();
    }
}
