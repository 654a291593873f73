using System.Globalization;
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Shows the player's coins. Coins still flying from a won board are left out until they land, so the count
/// climbs as they arrive; the one in the board's top bar is where they fly to.
/// </summary>
public sealed class CoinCounter : Component
{
    private const float PulseTime = 0.18f;

    public Text? Label;
    public Image? Coin;

    /// <summary>The counter won coins fly to.</summary>
    public bool FlightTarget;

    private int _shown = int.MinValue;
    private float _pulse;

    /// <summary>The coins the counter shows now.</summary>
    public int Shown => _shown;

    /// <summary>
    /// The counter won coins fly to in <paramref name="world"/>: the one opened last that still shows (the win
    /// panel's, over its shade, else the board's).
    /// </summary>
    public static CoinCounter? TargetIn(World world)
    {
        var targets = Targets(world);
        targets.RemoveAll(c => !c.IsAlive());
        for (var i = targets.Count - 1; i >= 0; i--)
            if (targets[i].GameObject.ActiveInHierarchy) return targets[i];
        return null;
    }

    private static List<CoinCounter> Targets(World world) => world.Singleton(static () => new List<CoinCounter>());

    /// <summary>Where on the screen a landing coin goes.</summary>
    public Vector2 LandingPoint => (Coin?.RectTransform ?? GetComponent<RectTransform>())?.ScreenRect.Center ?? Vector2.Zero;

    protected override void Start()
    {
        if (FlightTarget) Targets(World).Add(this);
    }

    protected override void OnDestroy() => Targets(World).Remove(this);

    protected override void Update()
    {
        var gm = GameManager.InstanceOrNull;
        if (gm is null || Label is null) return;
        var coins = (int)Math.Max(int.MinValue, (long)gm.Playerdata.Coins - gm.CoinsInFlight);
        if (coins != _shown)
        {
            if (_shown != int.MinValue && coins > _shown) _pulse = PulseTime;
            _shown = coins;
            Label.Value = coins.ToString("N0", CultureInfo.InvariantCulture);
        }
        // A coin landing makes the counter jump a little.
        _pulse = MathF.Max(0f, _pulse - World.Time.DeltaTime);
        var k = 1f + 0.3f * (_pulse / PulseTime);
        if (Coin is not null) Coin.Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
