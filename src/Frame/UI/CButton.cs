using Lanefall.Platform;

namespace Frame;

/// <summary>
/// Base of the game's buttons. A click reaches <see cref="Btn_React"/> through the button's scene binding
/// (the scene subscribes it to the <see cref="Button"/> on the same object). All operations do nothing here.
/// </summary>
public class CButton : Component, I_UI
{
    public virtual void End() { }

    public virtual void Init() { }

    public virtual void Load() { }

    public virtual void React() { }

    /// <summary>The reaction to a click.</summary>
    public virtual void Btn_React() { }

    public virtual void Remove() { }

    protected override void Start() { }

    protected override void Update() { }

    // Kept apart from the frame tick above.
    void I_UI.Update() { }
}
