using System.Globalization;
using System.Text;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>Worlds on different threads share nothing: each plays exactly the game it plays alone.</summary>
public sealed class SideBySideWorldsTests
{
    private const int Frames = 3000;

    [Fact]
    public void Two_seeded_games_on_two_threads_end_as_the_same_seeds_do_one_after_the_other()
    {
        int[] seeds = [3, 4];
        var alone = seeds.Select(Play).ToArray();

        var together = new string?[seeds.Length];
        var failures = new Exception?[seeds.Length];
        using var go = new Barrier(seeds.Length);
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            try
            {
                go.SignalAndWait();
                together[i] = Play(seed);
            }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(failures, Assert.Null);
        Assert.Equal(alone, together);
        Assert.NotEqual(alone[0], alone[1]);
    }

    /// <summary>Builds the game in a fresh seeded world, lets the self-player play it and describes where it ended.</summary>
    private static string Play(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("lanefall-worlds-").FullName;
        var before = World.CurrentOrNull;
        try
        {
            var world = new World();
            world.Seed(seed);
            world.Application.PersistentDataPath = dir;
            world.Screen.Resize(540, 960);
            GameScene.Build(world);
            var player = new AutoPlayer(world);
            for (var i = 0; i < Frames; i++)
            {
                player.BeforeTick();
                world.Tick(1f / 60f);
            }
            Assert.True(player.Releases > 0, "the self-player never launched");
            // Building and ticking enter the world only for as long as they run.
            Assert.Same(before, World.CurrentOrNull);
            return Describe(world);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Every object's name, activity and place, with the game's state and both walls: two worlds that differ in
    // anything that matters differ here.
    private static string Describe(World world)
    {
        var text = new StringBuilder();
        using (world.MakeCurrent())
        {
            var gm = GameManager.Instance;
            text.Append(CultureInfo.InvariantCulture, $"{world.Time.FrameCount} {gm.GameState} {gm.Playerdata.Level}");
            foreach (var gamer in new[] { gm.Master_Gamer, gm.AI_Gamer })
                text.Append(CultureInfo.InvariantCulture, $" hp {gamer!.Wall!.GetComponent<M_Wall>()!.CurHP}");
            text.AppendLine();
        }
        foreach (var root in world.Roots) Describe(root, text);
        return text.ToString();
    }

    private static void Describe(SceneObject o, StringBuilder text)
    {
        if (o.IsDestroyed) return;
        var p = o.Transform.Position;
        text.Append(CultureInfo.InvariantCulture, $"{o.Name} {o.ActiveSelf} {p.X:R} {p.Y:R} {p.Z:R}").AppendLine();
        foreach (var child in o.Transform.Children) Describe(child.GameObject, text);
    }
}
