namespace Frame;

/// <summary>What panels and buttons answer to. The stack itself only calls <see cref="Load"/> and <see cref="Remove"/>.</summary>
public interface I_UI
{
    void Init();
    void Load();
    void Update();
    void End();
    void Remove();
    void React();
}
