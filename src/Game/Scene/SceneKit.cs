/*
 * Builds scene objects under a parent and hands back the component the caller goes on to
 * configure. World objects go through Child, which Mesh extends with a renderer; UI objects start
 * from Rect or Centered, whose RectTransform is then passed to Image or Text.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Small helpers for building object trees in code.</summary>
internal static class SceneKit
{
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPos)
    {
        var o = new SceneObject(parent.World, name);
        // Taken from the parent, so a whole tree follows the layer of its root; Rect sets the UI
        // layer whatever its parent has.
        o.Layer = parent.Layer;
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = localPos;
        return o;
    }

    public static MeshRenderer Mesh(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPos, Vector3 scale, Color colour, Color? emission = null)
    {
        var o = Child(parent, name, localPos);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        // The renderer's own material, set rather than replaced: a unit clones some forty of these.
        r.Material.Color = colour;
        // Without an emission colour the material gets black, so it adds no glow.
        r.Material.Emission = emission ?? Color.Black;
        return r;
    }

    /// <summary>
    /// The size is added to the span between the anchors: with anchors 0 to 1 in an 86 by 86
    /// parent, (-10, -10) gives 76 by 76.
    /// </summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pos)
    {
        var o = new SceneObject(parent.World, name) { Layer = GameLayers.UI };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Both anchors coincide, so their span is zero and the size is the full width and height.
    /// </summary>
    public static RectTransform Centered(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 pos) =>
        Rect(parent, name, anchor, anchor, size, pos);

    public static Image Image(RectTransform rt, Color colour, ImageShape shape = ImageShape.Rectangle, bool raycast = false)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = colour;
        img.Shape = shape;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Text(RectTransform rt, string value, float size, Color colour, bool bold = true)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = colour;
        t.Bold = bold;
        // A label lies over its button's image, so it must let the pointer through to it.
        t.RaycastTarget = false;
        t.OutlineColor = new Color(0f, 0f, 0f, 0.75f);
        return t;
    }

    public static ParticleSystem Particles(SceneObject o, Color colour, int count, float speed, float lifetime, float size, float gravity)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.StartColor = colour;
        ps.BurstCount = count;
        ps.StartSpeed = speed;
        ps.StartLifetime = lifetime;
        ps.StartSize = size;
        ps.GravityModifier = gravity;
        return ps;
    }
}
