/*
 * Tests the hint that shows a new player how to launch a piece. A world on an empty data folder
 * shows it once the game starts, the first launch hides it and writes a flag to the settings file,
 * and a later world on the same folder reads that flag. A save with progress also keeps it hidden,
 * as does the title screen.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class FirstLaunchHintTests
{
    private static FirstLaunchHint Hint(GameWorld g) => g.Run(() => g.World.FindComponents<FirstLaunchHint>().Single());

    [Fact]
    public void A_new_player_is_shown_how_to_launch_until_the_first_launch_and_never_again()
    {
        using var g = new GameWorld();
        g.StartGame();
        var hint = Hint(g);
        Assert.True(hint.Showing);
        Assert.True(hint.Finger!.GameObject.ActiveInHierarchy);
        Assert.Equal(FirstLaunchHint.Line, hint.Label!.Value);
        // The finger travels from the waiting piece up towards the field.
        var y0 = hint.Finger.GetComponent<RectTransform>()!.ScreenRect.Center.Y;
        // One second of ticks must lift the finger by more than 100 screen pixels, so a finger
        // that only jitters fails.
        g.TickSeconds(1f);
        Assert.True(hint.Finger.GetComponent<RectTransform>()!.ScreenRect.Center.Y > y0 + 100f);

        g.Launch(1, new Vector3(0f, 1f, -8f));
        g.Tick();
        Assert.False(hint.Showing);
        Assert.False(hint.Finger.GameObject.ActiveInHierarchy);
        Assert.Contains("\"HintSeen\": true", File.ReadAllText(Path.Combine(g.DataDir, GameSettings.FileName)), StringComparison.Ordinal);

        // The next start in the same place, even on a fresh save, shows no hint.
        File.Delete(Path.Combine(g.DataDir, "PlayerData.txt"));
        // A world given its folder does not delete it. The first world owns this one and is
        // disposed last, so both can share it.
        using var again = new GameWorld(dataDir: g.DataDir);
        again.StartGame();
        again.TickSeconds(1f);
        Assert.False(Hint(again).Showing);
    }

    [Fact]
    public void A_returning_player_sees_no_hint_and_the_hint_never_shows_over_the_title()
    {
        using var fresh = new GameWorld();
        fresh.TickSeconds(1f);
        Assert.DoesNotContain(fresh.Run(() => fresh.World.FindComponents<FirstLaunchHint>().ToList()), h => h.Showing);

        var dir = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The folder holds a save but no settings file, so the progress alone must suppress
            // the hint.
            File.WriteAllText(Path.Combine(dir, "PlayerData.txt"), "{\"Coins\":1000,\"Level\":4,\"MinLevel\":0}");
            using var back = new GameWorld(dataDir: dir);
            back.StartGame();
            back.TickSeconds(1f);
            Assert.False(Hint(back).Showing);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
