/*
 * Builds the demo's canvas and keeps hold of the few parts that change while it runs. Build
 * creates the objects from the canvas down, using Element to place a rectangle and Label to put
 * text in one. The record it returns goes to DemoController, which listens to the button and
 * updates the texts and fills in its Animate step.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Desktop.Demo;

/// <summary>The demo's canvas: a title, a status line, a countdown ring, a bar and the demo button.</summary>
public sealed record DemoUI(Button Button, Text Info, Image Ring, Text RingLabel, Image Bar)
{
    private static readonly Color Rim = new(0.08f, 0.1f, 0.16f, 0.85f);

    public static DemoUI Build(World world)
    {
        var canvasObj = new SceneObject(world, "DemoCanvas");
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;

        Label(root, "Title", "Lanefall", 54f, new(0.5f, 1f), new(0f, -26f), new(520f, 70f));
        Label(root, "Subtitle", "Engine demo: click a box", 22f, new(0.5f, 1f), new(0f, -94f), new(520f, 34f));
        // Starts empty; DemoController.Animate fills it with the click count and the picked box.
        var info = Label(root, "Info", "", 22f, new(0.5f, 0f), new(0f, 158f), new(520f, 34f));

        // Anchored by its bottom edge, the button spans 52 to 138 above the canvas bottom, which
        // leaves 20 below the info line at 158.
        var button = Element(root, "DemoButton", new(0.5f, 0f), new(0f, 52f), new(300f, 86f));
        var face = button.AddComponent<Image>();
        face.Shape = ImageShape.RoundedRectangle;
        face.Color = new Color(0.13f, 0.5f, 0.62f);
        face.OutlineColor = new Color(1f, 1f, 1f, 0.9f);
        var clickable = button.AddComponent<Button>();
        var caption = Label(button.Transform, "Label", "Demo button", 30f, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Replaces the zero size given above, so the caption takes its area from the button
        // instead of a size of its own.
        caption.RectTransform.Stretch();

        var ringBack = Element(root, "Countdown", new(1f, 1f), new(-22f, -138f), new(78f, 78f));
        var back = ringBack.AddComponent<Image>();
        back.Shape = ImageShape.Circle;
        back.Color = new Color(0f, 0f, 0f, 0.35f);
        back.OutlineColor = new Color(1f, 1f, 1f, 0.8f);
        // At 66 inside a disc of 78, the fill leaves a rim of 6 all round.
        var ringObj = Element(ringBack.Transform, "Fill", new(0.5f, 0.5f), Vector2.Zero, new(66f, 66f));
        var ring = ringObj.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = FillMethod.Radial360;
        ring.Color = new Color(1f, 0.78f, 0.2f);
        // The fill is only a picture, so it is left out of pointer hit tests.
        ring.RaycastTarget = false;
        var ringLabel = Label(ringBack.Transform, "Seconds", "3", 30f, new(0.5f, 0.5f), Vector2.Zero, new(78f, 78f));

        var barBack = Element(root, "Bar", new(0f, 1f), new(22f, -156f), new(190f, 24f));
        var barImage = barBack.AddComponent<Image>();
        barImage.Shape = ImageShape.RoundedRectangle;
        barImage.Color = new Color(0f, 0f, 0f, 0.35f);
        // Has the same size as its backing and is pinned to the middle of the left edge, so a full
        // bar covers the backing exactly.
        var barFillObj = Element(barBack.Transform, "Fill", new(0f, 0.5f), Vector2.Zero, new(190f, 24f));
        var barFill = barFillObj.AddComponent<Image>();
        barFill.Shape = ImageShape.RoundedRectangle;
        barFill.Color = new Color(0.35f, 0.9f, 0.45f);
        barFill.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        barFill.RaycastTarget = false;

        // The order matters: Info and RingLabel are both Text, Ring and Bar both Image, so swapped
        // arguments would still compile.
        return new DemoUI(clickable, info, ring, ringLabel, barFill);
    }

    /// <summary>
    /// Uses one point as both anchors and as the pivot, so the position is the offset from that
    /// point of the parent to the same point of the element. With anchor (1, 1) and position (-22,
    /// -138), the top right corner sits 22 in and 138 down from the parent's.
    /// </summary>
    private static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(parent.GameObject.World, name);
        // The element takes its place relative to the parent rather than keeping its world
        // position.
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    private static Text Label(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var text = Element(parent, name, anchor, position, box).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        // The dark rim keeps white text readable over the bright scene behind it.
        text.OutlineColor = Rim;
        return text;
    }
}
