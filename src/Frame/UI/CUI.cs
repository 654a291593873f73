namespace Frame;

/// <summary>
/// Base of every panel the stack opens. All operations do nothing here; <see cref="Update"/> is also the
/// panel's frame tick.
/// </summary>
public class CUI : UIAdd_Remove, I_UI
{
    public void Init() { }

    public virtual void Load() { }

    /// <summary>Runs every frame tick while the panel is active.</summary>
    public new virtual void Update() { }

    public virtual void End() { }

    public virtual void Remove() { }

    public virtual void React() { }

    private protected sealed override void FrameTick() => Update();
}
