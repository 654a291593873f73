using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The coin effect of a won board: coins burst out of the fallen wall, then fly one after another to the coin
/// counter, each adding its share of the payout as it lands. The effect manager ends it after its lifetime.
/// </summary>
public sealed class CoinFlight : Component
{
    public const float Burst = 0.25f, Stagger = 0.04f, Flight = 0.55f;

    /// <summary>Coins in one effect, as its template builds it.</summary>
    public const int CoinCount = 12;

    public Image?[] Coins = [];

    private Vector2 _from;
    private int[] _shares = [];
    private bool[] _landed = [];
    private float _time;
    private bool _running;

    /// <summary>Long enough for the last coin to land.</summary>
    public static float Lifetime => Burst + Stagger * (CoinCount - 1) + Flight + 0.2f;

    /// <summary>Coins that have not yet landed.</summary>
    public int Unlanded
    {
        get
        {
            var sum = 0;
            for (var i = 0; i < _shares.Length; i++)
                if (!_landed[i]) sum += _shares[i];
            return sum;
        }
    }

    /// <summary>Starts the coins at the screen point of <paramref name="wall"/>, carrying <paramref name="coins"/> between them.</summary>
    public void Begin(Vector3 wall, int coins)
    {
        var camera = World.MainCamera;
        var p = camera?.WorldToScreenPoint(wall + new Vector3(0f, 2f, 0f)) ?? new Vector3(World.Screen.Width / 2f, World.Screen.Height * 0.8f, 0f);
        _from = new Vector2(p.X, p.Y);
        var n = Coins.Length;
        _shares = new int[n];
        _landed = new bool[n];
        for (var i = 0; i < n; i++) _shares[i] = coins / n + (i < coins % n ? 1 : 0);
        _time = 0f;
        _running = n > 0;
        if (!_running) Settle(coins);
        Place();
    }

    protected override void Update()
    {
        if (!_running) return;
        _time += World.Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var target = CoinCounter.TargetIn(World)?.LandingPoint ?? new Vector2(60f, World.Screen.Height - 70f);
        for (var i = 0; i < Coins.Length; i++)
        {
            var coin = Coins[i];
            if (coin is null) continue;
            // Spread round the wall by the golden angle: an even ring with no random draw (the rules' stream stays untouched).
            var angle = i * 2.39996f;
            var k = World.Screen.Height / 960f;
            var scatter = _from + new Vector2(PortableMath.Cos(angle), PortableMath.Sin(angle)) * (40f + 6f * (i % 5)) * k;
            var t = _time;
            Vector2 at;
            if (t < Burst)
            {
                var b = t / Burst;
                at = PortableMath.Lerp(_from, scatter, 1f - (1f - b) * (1f - b));
            }
            else
            {
                var f = Math.Clamp((t - Burst - Stagger * i) / Flight, 0f, 1f);
                if (f >= 1f && !_landed[i])
                {
                    _landed[i] = true;
                    Settle(_shares[i]);
                }
                // Each coin bows out below the straight way before it comes in, so they read as a stream, not a line.
                var way = target - scatter;
                var bow = new Vector2(way.Y, -way.X) * (0.25f + 0.02f * (i % 4));
                if (bow.Y > 0f) bow = -bow;
                var bend = new Vector3((scatter + target) / 2f + bow, 0f);
                var eased = f * f * (3f - 2f * f);
                var q = BezierUtils.CalculateCubicBezierPoint(eased, new Vector3(scatter, 0f), bend, new Vector3(target, 0f));
                at = new Vector2(q.X, q.Y);
            }
            var show = !_landed[i];
            if (coin.GameObject.ActiveSelf != show) coin.GameObject.SetActive(show);
            if (show) UiPlacement.SetScreenPosition(coin.RectTransform, at);
        }
        if (_running && Unlanded == 0) _running = false;
    }

    private void Settle(int coins)
    {
        if (GameManager.InstanceOrNull is { } gm) gm.CoinsInFlight = Math.Max(0, gm.CoinsInFlight - coins);
    }

    // Ended early (its lifetime, a new scene): whatever is still flying is counted at once.
    protected override void OnDestroy()
    {
        if (!_running) return;
        _running = false;
        Settle(Unlanded);
        Array.Fill(_landed, true);
    }
}
