using Lanefall.Platform;

namespace Frame;

/// <summary>The stack rules of <see cref="UIFrame"/> as a component of its own; the base of every panel.</summary>
public class UIAdd_Remove : Component
{
    protected List<SceneObject> mUIs = [];
    protected SceneObject? mUIRoot;

    public void Init(SceneObject UIRoot)
    {
        mUIs = [];
        mUIRoot = UIRoot;
    }

    public bool AddUI(string uiPath, bool isAloneRepeat = false) => UIStack.AddUI(World, mUIs, mUIRoot, uiPath, isAloneRepeat);

    public bool AddUI(SceneObject ui, bool isAloneRepeat = false) => UIStack.AddUI(World, mUIs, mUIRoot, ui, isAloneRepeat);

    public bool RemoveUI(string name) => UIStack.RemoveUI(mUIs, name);

    public bool RemoveUI(SceneObject obj) => UIStack.RemoveUI(mUIs, obj);

    public SceneObject? GetTopUI() => UIStack.Top(mUIs);

    public bool isTopUICheck(string uiName) => UIStack.IsTop(mUIs, uiName);

    public bool isTopUICheck(SceneObject ui) => UIStack.IsTop(mUIs, ui);

    public bool isUIExit(string uiName) => UIStack.Exists(mUIs, uiName);

    public bool isUIExit(SceneObject ui) => UIStack.Exists(mUIs, ui);

    // The frame tick is routed through a hook so that a panel's public Update can be the tick itself.
    protected sealed override void Update() => FrameTick();

    private protected virtual void FrameTick() { }
}
