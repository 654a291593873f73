using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>A component that lays itself out for the window when it wakes and again at every resize.</summary>
public abstract class ScreenFitting : Component
{
    private bool _listening;

    /// <summary>Lays the component out for the window's current size.</summary>
    public abstract void Apply();

    protected override void Awake()
    {
        Apply();
        if (_listening) return;
        World.Screen.Resized += Apply;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) World.Screen.Resized -= Apply;
        _listening = false;
    }
}
