using Frame;

namespace Lanefall.Game;

/// <summary>
/// The pause and settings panels. They open and close while the world's time stands still, so they come
/// and go at once instead of animating. Their labels follow every change of the settings, a key's (M, F11)
/// as well as a click's.
/// </summary>
public sealed class MenuPanel : CUI
{
    private GameSettings? _settings;

    protected override void Awake()
    {
        _settings = GameSettings.Of(World);
        _settings.Changed += OnSettingsChanged;
    }

    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.Changed -= OnSettingsChanged;
        _settings = null;
    }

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

    private void OnSettingsChanged(GameSettings settings) => Refresh();

    /// <summary>Writes every label's current value.</summary>
    public void Refresh()
    {
        foreach (var label in GetComponentsInChildren<CaptionLabel>(includeInactive: true)) label.Refresh();
    }
}
