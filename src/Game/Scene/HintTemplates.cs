using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The board's later lessons for a new player: blocking a lane, and what the held piece's lines show.</summary>
internal static class HintTemplates
{
    private static readonly Color Gold = new(1f, 0.84f, 0.25f);

    public static void Build(SceneObject panel)
    {
        var holder = SceneKit.Rect(panel, "LaneHints", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject;

        var block = holder.AddComponent<BlockLaneHint>();
        block.Arrow = SceneKit.Text(SceneKit.Centered(holder, "Txt_BlockArrow", Vector2.Zero, new Vector2(70f, 70f), Vector2.Zero), "\u2193", 64f, Gold);
        block.Label = SceneKit.Text(Plate(SceneKit.Centered(holder, "Txt_BlockHint", Vector2.Zero, new Vector2(480f, 46f), Vector2.Zero)),
            Strings.Get(BlockLaneHint.LineKey), 26f, Gold);

        var tip = holder.AddComponent<TipLineHint>();
        tip.Label = SceneKit.Text(Plate(SceneKit.Centered(holder, "Txt_TipLineHint", Vector2.Zero, new Vector2(290f, 64f), Vector2.Zero)),
            Strings.Get(TipLineHint.LineKey), 22f, Color.White);

        block.Arrow.GameObject.SetActive(false);
        block.Label.GameObject.SetActive(false);
        tip.Label.GameObject.SetActive(false);
    }

    // A dark plate under the words, so they read over grass, lanes and soldiers alike; drawn before the words on it.
    private static RectTransform Plate(RectTransform rect)
    {
        SceneKit.Image(rect, new Color(0.05f, 0.06f, 0.1f, 0.72f), ImageShape.RoundedRectangle);
        return rect;
    }
}
