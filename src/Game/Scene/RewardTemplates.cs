using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>What shows the player's rewards: the coin counters, the coin effect, the win panel's stars and the title's path.</summary>
public static class RewardTemplates
{
    public static readonly Color CoinGold = new(1f, 0.8f, 0.2f);
    private static readonly Color CoinRim = new(0.6f, 0.38f, 0.05f);

    /// <summary>Where the board's coin counter sits, from the top-left corner, and its size.</summary>
    public static readonly Vector2 HudCoinsAt = new(14f, -68f);
    public const float HudCoinsSize = 24f;

    public static void Register(Resources resources) => resources.Register(GameManager.CoinParticlesPath, BuildCoinFlight);

    private static SceneObject BuildCoinFlight(World world)
    {
        var root = PanelTemplates.Root(world, "CoinParticles");
        var flight = root.GameObject.AddComponent<CoinFlight>();
        var coins = new Image?[CoinFlight.CoinCount];
        for (var i = 0; i < coins.Length; i++)
        {
            var coin = SceneKit.Image(SceneKit.Centered(root.GameObject, "Coin", Vector2.Zero, new Vector2(26f, 26f), Vector2.Zero), CoinGold, ImageShape.Circle);
            coin.OutlineColor = CoinRim;
            coins[i] = coin;
        }
        flight.Coins = coins;
        return root.GameObject;
    }

    /// <summary>A coin and the count beside it, its left edge at <paramref name="pos"/> from the top-left corner.</summary>
    public static CoinCounter CoinCounter(SceneObject parent, Vector2 pos, float fontSize, bool flightTarget)
    {
        var holder = SceneKit.Rect(parent, "Coins", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(200f, fontSize + 12f), pos + new Vector2(100f, 0f));
        var coin = SceneKit.Image(SceneKit.Rect(holder.GameObject, "Img_Coin", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(fontSize, fontSize), new Vector2(fontSize / 2f, 0f)), CoinGold, ImageShape.Circle);
        coin.OutlineColor = CoinRim;
        var label = SceneKit.Text(SceneKit.Rect(holder.GameObject, "Txt_Coins", Vector2.Zero, Vector2.One,
            new Vector2(-fontSize - 10f, 0f), new Vector2((fontSize + 10f) / 2f, 0f)), "", fontSize, Color.White);
        label.Alignment = TextAnchor.MiddleLeft;
        var counter = holder.GameObject.AddComponent<CoinCounter>();
        counter.Label = label;
        counter.Coin = coin;
        counter.FlightTarget = flightTarget;
        return counter;
    }

    /// <summary>The path of levels on the title: five buttons in a row joined by a track, centred at <paramref name="anchor"/>.</summary>
    public static LevelPath Path(SceneObject column, Vector2 anchor)
    {
        const int count = 5;
        const float step = 100f;
        var row = SceneKit.Centered(column, "LevelPath", anchor, new Vector2(step * count, 80f), Vector2.Zero).GameObject;
        SceneKit.Image(SceneKit.Centered(row, "Track", new Vector2(0.5f, 0.5f), new Vector2(step * (count - 1), 6f), Vector2.Zero),
            new Color(1f, 1f, 1f, 0.35f));
        var path = row.AddComponent<LevelPath>();
        var nodes = new Btn_PathLevel?[count];
        for (var i = 0; i < count; i++)
        {
            var o = PanelTemplates.Button(row, "Btn_PathLevel", new Vector2(0.5f, 0.5f), new Vector2(step * (i - (count - 1) / 2f), 0f), "",
                Btn_PathLevel.Earlier, new Vector2(84f, 76f));
            var number = o.GetComponentInChildren<Text>()!;
            number.FontSize = 30f;
            number.RectTransform.AnchorMin = new Vector2(0f, 0.4f);
            var stars = new Text?[3];
            for (var s = 0; s < stars.Length; s++)
                stars[s] = SceneKit.Text(SceneKit.Centered(o, "Star", new Vector2(0.5f, 0.22f), new Vector2(26f, 26f), new Vector2(22f * (s - 1), 0f)),
                    "\u2605", 22f, Btn_PathLevel.StarMissing);
            var node = o.AddComponent<Btn_PathLevel>();
            node.Back = o.GetComponent<Image>();
            node.Number = number;
            node.Stars = stars;
            nodes[i] = node;
        }
        path.Nodes = nodes;
        return path;
    }

    /// <summary>The win panel's stars, their rules and the coins paid, in a band centred <paramref name="y"/> above the card's middle.</summary>
    public static void WinReward(SceneObject panel, float y)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var reward = panel.AddComponent<WinReward>();
        // Over the board's own counter and above the shade, so the coins are seen to land and count up.
        CoinCounter(panel, HudCoinsAt, HudCoinsSize, flightTarget: true);
        var stars = new Text?[3];
        for (var i = 0; i < stars.Length; i++)
        {
            // The middle star stands a little higher and larger, as on a podium.
            var middle = i == 1;
            stars[i] = SceneKit.Text(SceneKit.Centered(panel, "Star", centre, new Vector2(80f, 80f), new Vector2(78f * (i - 1), y + 20f + (middle ? 8f : 0f))),
                "\u2605", middle ? 74f : 62f, new Color(0.3f, 0.32f, 0.42f));
        }
        reward.Stars = stars;
        reward.Rules = SceneKit.Text(SceneKit.Centered(panel, "Txt_StarRules", centre, new Vector2(430f, 30f), new Vector2(0f, y - 32f)),
            BoardReward.StarRules(Strings.Instance), 17f, new Color(0.8f, 0.85f, 0.95f), bold: false);
        reward.CoinsLine = SceneKit.Text(SceneKit.Centered(panel, "Txt_CoinsWon", centre, new Vector2(430f, 40f), new Vector2(0f, y - 68f)),
            "", 28f, CoinGold);
    }
}
