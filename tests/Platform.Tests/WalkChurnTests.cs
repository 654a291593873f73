namespace Lanefall.Platform.Tests;

/// <summary>
/// Frame ticks that switch many others off and on, over many frames: each walk visits, in creation order, exactly
/// the components that run at the moment it reaches them, however the list's slots empty, fill and close up.
/// </summary>
public sealed class WalkChurnTests
{
    [Theory]
    [InlineData(1, 12, 2)]
    [InlineData(2, 40, 4)]
    [InlineData(3, 90, 8)]
    [InlineData(4, 200, 3)]
    public void Each_walk_visits_in_creation_order_the_components_running_when_it_reaches_them(int seed, int count, int changesPerTick)
    {
        var world = new World();
        var random = new Random(seed);
        var log = new List<string>();
        var started = new HashSet<Probe>();
        var probes = new List<Probe>();
        for (var i = 0; i < count; i++)
        {
            var p = new SceneObject(world, $"P{i}").Probe(log);
            p.OnStart = s => started.Add(s);
            // Some start only once switched on, and join between others that ran all along.
            if (random.Next(4) == 0) p.Enabled = false;
            probes.Add(p);
        }
        // Last of all and never switched: it ends each walk, and checks what the walk passed after the last visit.
        var end = new SceneObject(world, "End").Probe(log);
        probes.Add(end);

        var lastUpdate = -1;
        var lastLate = -1;
        bool Runs(Probe p) => started.Contains(p) && p.IsActiveAndEnabled;
        int Reached(Probe p, int last)
        {
            var at = probes.IndexOf(p);
            Assert.True(at > last, $"{p.Label} visited out of creation order, or twice");
            for (var k = last + 1; k < at; k++) Assert.False(Runs(probes[k]), $"{probes[k].Label} runs but was passed by");
            if (ReferenceEquals(p, end)) return -1;
            for (var n = random.Next(changesPerTick + 1); n > 0; n--)
            {
                var other = probes[random.Next(count)];
                if (ReferenceEquals(other, p) || other.IsDestroyed) continue;
                switch (random.Next(7))
                {
                    case 0: other.GameObject.SetActive(!other.GameObject.ActiveSelf); other.GameObject.SetActive(!other.GameObject.ActiveSelf); break;
                    case 1: other.Enabled = !other.Enabled; other.Enabled = !other.Enabled; break;
                    case 2 or 3: other.GameObject.SetActive(!other.GameObject.ActiveSelf); break;
                    case 4 or 5: other.Enabled = !other.Enabled; break;
                    default: if (random.Next(8) == 0) world.Destroy(other.GameObject); break;
                }
            }
            return at;
        }
        foreach (var p in probes)
        {
            p.OnUpdate = q => lastUpdate = Reached(q, lastUpdate);
            p.OnLateUpdate = q => lastLate = Reached(q, lastLate);
        }

        for (var frame = 0; frame < 300; frame++) world.Tick(1f / 60f);
    }
}
