using System.Numerics;

namespace Lanefall.Platform;

public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
}

/// <summary>
/// Root of a UI tree. Children lay out in canvas units of a reference resolution, scaled to the window:
/// a window of the reference aspect scales exactly; for other aspects the scale blends the width and height
/// ratios by <see cref="MatchWidthOrHeight"/>.
/// </summary>
/// <remarks>
/// Draw order: root canvases by <see cref="SortingOrder"/>, then by creation; inside a canvas, depth first,
/// a parent before its children and earlier siblings before later ones. What is drawn last is on top and
/// catches the pointer first. A canvas under another canvas is drawn as part of its parent's tree.
/// </remarks>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(540f, 960f);

    /// <summary>0 matches width, 1 matches height, values between blend (logarithmically, as common scalers do).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortingOrder { get; set; }

    /// <summary>Pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = World.Screen;
            // Hit tests depend on it: the logarithms and the power are the portable ones, not the system's.
            var lw = PortableMath.Log2(Math.Max(1, s.Width) / Math.Max(1f, ReferenceResolution.X));
            var lh = PortableMath.Log2(Math.Max(1, s.Height) / Math.Max(1f, ReferenceResolution.Y));
            return PortableMath.Exp2(MathUtil.Lerp(lw, lh, MathUtil.Clamp01(MatchWidthOrHeight)));
        }
    }

    /// <summary>The canvas's own rectangle in canvas units (the whole screen).</summary>
    public Rect CanvasRect
    {
        get
        {
            var k = ScaleFactor;
            return new Rect(0f, 0f, Math.Max(1, World.Screen.Width) / k, Math.Max(1, World.Screen.Height) / k);
        }
    }

    /// <summary>True when no other canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The graphics this canvas draws, in draw order (see the remarks on <see cref="Canvas"/>).</summary>
    public List<Graphic> GetGraphicsInDrawOrder()
    {
        var list = new List<Graphic>();
        CollectGraphicsInDrawOrder(list);
        return list;
    }

    /// <summary>Appends the graphics this canvas draws, in draw order, to <paramref name="into"/>.</summary>
    public void CollectGraphicsInDrawOrder(List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!IsActiveAndEnabled) return;
        Collect(GameObject, into);
    }

    private static void Collect(SceneObject obj, List<Graphic> into)
    {
        if (!obj.IsAlive() || !obj.ActiveSelf) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A switched-off nested canvas hides its whole subtree.
            if (c is Canvas { Enabled: false, IsDestroyed: false }) return;
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsDestroyed: false, Enabled: true } g) into.Add(g);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
        World.UI.Register(this);
    }

    protected internal override void OnDestroy() => World.UI.Unregister(this);

    private protected override void OnRunningChanged() => World.Renderers.Note(this);
}
