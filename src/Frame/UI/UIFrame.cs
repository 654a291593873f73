using Lanefall.Platform;

namespace Frame;

/// <summary>
/// The stack of open panels, bottom first. Opening clones a panel template under the UI root, calls its
/// <see cref="CUI.Load"/> and pushes it; closing takes it out and calls its <see cref="CUI.Remove"/>.
/// Name tests are prefix tests, since clones carry a suffix after their template's name.
/// </summary>
public sealed class UIFrame
{
    private List<SceneObject>? mUIs;
    private SceneObject? mUIRoot;

    private readonly World _world;

    private UIFrame(World world) => _world = world;

    /// <summary>The UI stack of the current world.</summary>
    public static UIFrame Instance => Of(World.Ambient);

    public static UIFrame Of(World world) => world.Singleton(static w => new UIFrame(w));

    // Init makes the list; before it, the stack reads as empty.
    private List<SceneObject> UIs => mUIs ??= [];

    /// <summary>Starts an empty stack under a root; panels of the old stack stay in the scene, forgotten.</summary>
    public void Init(SceneObject UIRoot)
    {
        mUIs = [];
        mUIRoot = UIRoot;
    }

    /// <summary>Opens the panel template at a resource path, unless a panel of that name is already on top.</summary>
    public bool AddUI(string uiPath, bool isAloneRepeat = false) => UIStack.AddUI(_world, UIs, mUIRoot, uiPath, isAloneRepeat);

    /// <summary>Opens a clone of the given panel object, unless that very object is on top.</summary>
    public bool AddUI(SceneObject ui, bool isAloneRepeat = false) => UIStack.AddUI(_world, UIs, mUIRoot, ui, isAloneRepeat);

    /// <summary>Closes and destroys the lowest panel whose name begins with <paramref name="name"/>.</summary>
    public bool RemoveUI(string name) => UIStack.RemoveUI(UIs, name);

    /// <summary>Closes that panel; destroying it is left to its own Remove.</summary>
    public bool RemoveUI(SceneObject obj) => UIStack.RemoveUI(UIs, obj);

    public SceneObject? GetTopUI() => UIStack.Top(UIs);

    public bool isTopUICheck(string uiName) => UIStack.IsTop(UIs, uiName);

    public bool isTopUICheck(SceneObject ui) => UIStack.IsTop(UIs, ui);

    public bool isUIExit(string uiName) => UIStack.Exists(UIs, uiName);

    public bool isUIExit(SceneObject ui) => UIStack.Exists(UIs, ui);

    /// <summary>The topmost panel whose name begins with <paramref name="name"/>, or null.</summary>
    public SceneObject? GetUI(string name) => UIStack.Get(UIs, name);
}
