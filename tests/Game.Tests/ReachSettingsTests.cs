/*
 * Checks that the palette, text size, vsync and window settings take effect, survive a restart and
 * fall back to defaults when the file cannot be used, and that the title's hint names the pointer
 * in use. Settings are changed in two ways: through Change on a running world, or by writing the
 * settings file before a world is built on its directory. In the second kind of test the world
 * called dir only supplies that directory.
 */
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The settings for other eyes and other screens: palette, text size, vsync, the window's place; the title's pointer word.</summary>
public sealed class ReachSettingsTests
{
    // The units of the enemy's pieces, waiting and launched; its formation is never drawn.
    private static List<M_BaseCube> EnemyUnits(GameWorld g) =>
        [.. g.Ai.GetComponentsInChildren<M_BaseCube>(includeInactive: true).Where(u => u.Piece is not null)];

    private static MeshRenderer TileOf(M_BaseCube u) => u.Tile!;

    /// <summary>
    /// Goes from the standard palette to the colour-safe one and back. The hatching is there under
    /// both, so the enemy's tiles differ from the player's by more than colour.
    /// </summary>
    [Fact]
    public void ThePaletteRecoloursTheEnemyOnTheBoardAndEveryPaletteHatchesItsTilesOnly()
    {
        using var g = new GameWorld();
        g.StartGame();
        g.SpawnLaunched(g.Ai, ECubeType.Block_3, 4f, 10f);
        g.Tick();
        Assert.All(EnemyUnits(g), u => Assert.Equal((GameAssets.AiColour, true), (TileOf(u).Material.Color, TileOf(u).Material.Hatched)));
        // Assert.All passes on an empty list, so this makes sure that there were units to check.
        Assert.NotEmpty(EnemyUnits(g));
        Assert.All(g.Human.GetComponentsInChildren<M_BaseCube>(includeInactive: true), u => Assert.False(TileOf(u).Material.Hatched));

        g.Run(() => GameSettings.Of(g.World).Change(s => s.Palette = Palette.ColourSafe));
        // No tick runs between the change and this check, so pieces already on the board must be
        // repainted as part of the change itself.
        Assert.All(EnemyUnits(g), u => Assert.Equal((PalettePainter.ColourSafeEnemy, true), (TileOf(u).Material.Color, TileOf(u).Material.Hatched)));
        var wall = g.Ai.Wall!.GetComponent<M_Wall>()!;
        Assert.Equal(PalettePainter.ColourSafeEnemy, wall.GetComponentInChildren<MeshRenderer>()!.Material.Color);
        // Pieces dealt later wear it too.
        var fresh = g.SpawnLaunched(g.Ai, ECubeType.Block_1, -4f, 10f);
        Assert.All(GameWorld.UnitsOf(fresh), u => Assert.Equal(PalettePainter.ColourSafeEnemy, TileOf(u).Material.Color));

        g.Run(() => GameSettings.Of(g.World).Change(s => s.Palette = Palette.Standard));
        Assert.All(EnemyUnits(g), u => Assert.Equal(GameAssets.AiColour, TileOf(u).Material.Color));
        Assert.Equal(GameAssets.AiColour, wall.GetComponentInChildren<MeshRenderer>()!.Material.Color);
    }

    [Fact]
    public void TheColourSafePaletteFromTheFileIsWornFromTheFirstBoard()
    {
        using var dir = new GameWorld();
        File.WriteAllText(Path.Combine(dir.DataDir, GameSettings.FileName), "{\"Palette\":\"ColourSafe\"}");
        using var g = new GameWorld(dataDir: dir.DataDir);
        // The game has not been started, so the waiting pieces must have their colour from the
        // file as soon as the world is built.
        Assert.All(EnemyUnits(g), u => Assert.Equal(PalettePainter.ColourSafeEnemy, TileOf(u).Material.Color));
    }

    /// <summary>
    /// The scale is the size divided by 100, so 125 gives 1.25. A size not on offer goes back to
    /// 100 and is not rounded to a neighbour: 130 gives 100, not 125.
    /// </summary>
    [Theory]
    [InlineData("{\"TextSize\":125}", 125, 1.25f)]
    [InlineData("{\"TextSize\":150}", 150, 1.5f)]
    [InlineData("{\"TextSize\":130}", 100, 1f)] // not one of the offered sizes
    [InlineData("{\"TextSize\":-5}", 100, 1f)]
    [InlineData("{}", 100, 1f)]
    public void TheTextSizeIsOneOfTheOfferedSizesAndScalesTheUIsWords(string file, int size, float scale)
    {
        using var dir = new GameWorld();
        File.WriteAllText(Path.Combine(dir.DataDir, GameSettings.FileName), file);
        using var g = new GameWorld(dataDir: dir.DataDir);
        Assert.Equal(size, GameSettings.Of(g.World).TextSize);
        Assert.Equal(scale, g.World.Screen.TextScale);
    }

    [Fact]
    public void VSyncIsOnByDefaultAndTheScreenFollowsItsSetting()
    {
        using var g = new GameWorld();
        Assert.True(GameSettings.Of(g.World).VSync);
        Assert.True(g.World.Screen.VSync);
        // The screen must follow at once, with no tick or restart in between.
        g.Run(() => GameSettings.Of(g.World).Change(s => s.VSync = false));
        Assert.False(g.World.Screen.VSync);
    }

    [Fact]
    public void TheNewSettingsSurviveARestart()
    {
        using var first = new GameWorld();
        first.Run(() => GameSettings.Of(first.World).Change(s =>
        {
            s.Palette = Palette.ColourSafe;
            s.TextSize = 150;
            s.VSync = false;
            s.Window = new WindowBounds(10, 20, 388, 691);
        }));
        // The first world is still open here, so the values can reach the second only if Change
        // has already written them to the file.
        using var second = new GameWorld(dataDir: first.DataDir);
        var s = GameSettings.Of(second.World);
        Assert.Equal((Palette.ColourSafe, 150, false, new WindowBounds(10, 20, 388, 691)), (s.Palette, s.TextSize, s.VSync, s.Window));
    }

    /// <summary>
    /// Three kinds of damage: a palette name that does not exist, a number where a name belongs,
    /// and a word where the window's bounds belong.
    /// </summary>
    [Theory]
    [InlineData("{\"Palette\":\"Rainbow\"}")]
    [InlineData("{\"Palette\":3}")]
    [InlineData("{\"Window\":\"left\"}")]
    public void ADamagedNewSettingGivesTheDefaults(string content)
    {
        using var dir = new GameWorld();
        File.WriteAllText(Path.Combine(dir.DataDir, GameSettings.FileName), content);
        using var g = new GameWorld(dataDir: dir.DataDir);
        Assert.Equal((Palette.Standard, (WindowBounds?)null), (GameSettings.Of(g.World).Palette, GameSettings.Of(g.World).Window));
        // Exactly one line in the log may mention the settings file, so the damage is reported and
        // not repeated.
        Assert.Single(g.World.Log.Lines, l => l.Contains("Settings file", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTitleSaysClickForAMouseAndTapOnceAFingerTouches()
    {
        using var g = new GameWorld();
        // Looks the text up again at each call, so every check sees the words as they are at that
        // moment.
        Text Hint() => g.Run(() => g.World.Find("Hint")!.GetComponent<Text>()!);
        Assert.Equal(StartHint.ClickLine, Hint().Value);
        // A finger on the settings button, which does not start the game.
        var settings = g.Run(() => g.World.Find("Btn_Settings")!.GetComponent<RectTransform>()!.ScreenRect.Center);
        g.World.Input.TouchDown(1, settings);
        g.Tick();
        Assert.Equal(StartHint.TapLine, Hint().Value);
        g.World.Input.TouchUp(1, settings);
        g.Tick(2);
        // Lifting the finger pressed the button and opened the settings, so they are closed again
        // to return to the title.
        g.Run(() => Frame.UIFrame.Instance.RemoveUI(PanelIds.Settings));
        g.Tick();
        // The wording follows the last pointer used, so it stays on tap after the finger has gone,
        // until the mouse is used below.
        Assert.Equal(StartHint.TapLine, Hint().Value);
        g.PointerAt(settings, true);
        g.Tick();
        Assert.Equal(StartHint.ClickLine, Hint().Value);
    }
}
