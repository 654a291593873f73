/*
 * Plays the game through simulated key states alone and checks how the title, the held piece and
 * the menus' focus ring answer. Each test builds its own GameWorld, sends input through Press, and
 * reads the outcome from the human player, its KeyboardHand, MenuFocus or the settings. The world
 * begins at the title in the Ready state, so tests about the board call StartByKey first. A Press
 * takes two ticks, one with the keys down and one with them up, so game time moves on a little
 * with every key.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The game played from the keyboard alone: the title, the board's hand, the panels' focus ring.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Keys passed together are down in the same tick, which is how Shift with Tab is sent.
    /// </summary>
    private static void Press(GameWorld g, params Key[] keys)
    {
        g.World.Input.SetKeys(keys);
        g.Tick();
        // The tick with no keys down lets the next call press the same key afresh; two calls with
        // Left are two presses, not one long hold.
        g.World.Input.SetKeys([]);
        g.Tick();
    }

    /// <summary>
    /// Gives null when no panel is open. Callers compare by prefix, so anything after the panel's
    /// own name does not matter.
    /// </summary>
    private static string? Top(GameWorld g) => g.Run(() => UIFrame.Instance.GetTopUI()?.Name);

    private static KeyboardHand Hand(GameWorld g) => g.Human.GetComponent<KeyboardHand>()!;

    /// <summary>
    /// Asserts the Game state itself, so a start that fails shows up here and not as a puzzling
    /// failure later in the test.
    /// </summary>
    private static void StartByKey(GameWorld g, Key key = Key.Enter)
    {
        Press(g, key);
        g.TickSeconds(0.5f);
        Assert.Equal(EGameState.Game, g.Gm.m_GameState);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpaceOnTheTitleStartsTheGame(Key key)
    {
        using var g = new GameWorld();
        Assert.Equal(EGameState.Ready, g.Gm.m_GameState);
        StartByKey(g, key);
        Assert.StartsWith("Panel_GamePanel", Top(g));
    }

    [Fact]
    public void ASlotKeyHoldsThePieceOverItsLaneTheArrowsMoveItAndEnterLaunchesItThere()
    {
        using var g = new GameWorld();
        StartByKey(g);
        // Number keys count from one and slots from zero, so Alpha3 takes slot 2. The piece is
        // fetched now because launching it empties the slot.
        var piece = g.Human.All_WaitCube[2]!.GetComponent<M_Cube>()!;
        // The lane expected for slot 2: one slot spacing along X from the choice point, passed
        // through the player's own GetX.
        var inFront = g.Human.GetX(g.Human.WaitChoice_Cube_Point!.Transform.Position.X + g.Gm.GameControl!.Game_Allocation!.SpaceIn_WaitArea);

        Press(g, Key.Alpha3);
        Assert.Equal(ECubeState.WaitLoose, piece.M_State);
        Assert.Same(piece.GameObject, g.Human.Choice_Cube);
        Assert.Equal(inFront, Hand(g).Target.X);
        // The target lane is set at once, but the piece needs time to travel there, so its
        // position is checked only after a second.
        g.TickSeconds(1f);
        // Held over its lane in the launch zone, as a dragged piece is, and still held.
        Assert.Equal(inFront, piece.Transform.Position.X, 1);
        // The last argument counts decimal places, so a held piece need only be close to its
        // place; after the launch the lane is checked to three.
        Assert.Equal(KeyboardHand.HoldZ, piece.Transform.Position.Z, 1);
        Assert.Equal(ECubeState.WaitLoose, piece.M_State);
        // The tip line of a dragged piece shows on its units.
        Assert.Contains(GameWorld.UnitsOf(piece), u => u._LoosePos is { ActiveInHierarchy: true });

        Press(g, Key.Left);
        Press(g, Key.Left);
        Press(g, Key.Right);
        // Two steps left and one right leave the target one lane left of where it began.
        var lane = inFront - GameManager.Spacing;
        Assert.Equal(lane, Hand(g).Target.X);
        Press(g, Key.Enter);
        Assert.Equal(ECubeState.Loose, piece.M_State);
        Assert.Equal(lane, piece.Transform.Position.X, 3);
        Assert.Equal(1, g.Human.LaunchedCount);
        Assert.Null(g.Human.All_WaitCube[2]);

        // The next piece is held over the lane last launched into.
        Press(g, Key.Alpha1);
        Assert.Equal(lane, Hand(g).Target.X);
    }

    /// <summary>
    /// Putting a piece back must cost nothing: the same object stays in its slot, nothing is held,
    /// and the launch count remains zero.
    /// </summary>
    [Theory]
    [InlineData(Key.Down)]
    [InlineData(Key.Backspace)]
    public void DownOrBackspacePutsTheHeldPieceBack(Key key)
    {
        using var g = new GameWorld();
        StartByKey(g);
        var piece = g.Human.All_WaitCube[0]!.GetComponent<M_Cube>()!;
        Press(g, Key.Alpha1);
        g.TickSeconds(0.5f);
        Press(g, key);
        Assert.Equal(ECubeState.InTheWaitArea, piece.M_State);
        Assert.False(g.Human.Choice_Cube.IsAlive());
        Assert.Same(piece.GameObject, g.Human.All_WaitCube[0]);
        Assert.Equal(0, g.Human.LaunchedCount);
    }

    [Fact]
    public void AKeyLaunchOntoAFriendlyPieceFailsTheLandingTestAndGoesBack()
    {
        using var g = new GameWorld();
        StartByKey(g);
        var piece = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        Press(g, Key.Alpha2);
        // Read from the hand, so the blocking piece is spawned in whatever lane the held piece is
        // aimed at.
        var lane = Hand(g).Target.X;
        // A friend's piece already stands where the held one would land.
        g.Run(() => g.SpawnLaunched(g.Human, ECubeType.Block_7, lane, KeyboardHand.HoldZ));
        g.Tick();
        Press(g, Key.Space);
        Assert.Equal(ECubeState.InTheWaitArea, piece.M_State);
        Assert.Equal(0, g.Human.LaunchedCount);
    }

    /// <summary>
    /// The first arrow only reveals the choice and leaves it at slot 1; the second moves it to slot
    /// 2, which Enter then takes.
    /// </summary>
    [Fact]
    public void WithNothingHeldTheArrowsChooseASlotAndEnterTakesIt()
    {
        using var g = new GameWorld();
        StartByKey(g);
        Assert.Equal(1, Hand(g).ChosenSlot);
        Press(g, Key.Right); // shows the choice
        Press(g, Key.Right);
        Assert.Equal(2, Hand(g).ChosenSlot);
        Press(g, Key.Enter);
        Assert.Same(g.Human.All_WaitCube[2], g.Human.Choice_Cube);
    }

    [Fact]
    public void EscapePausesTheArrowsMoveTheRingAndEnterPressesTheButtonInIt()
    {
        using var g = new GameWorld();
        StartByKey(g);
        Press(g, Key.Escape);
        Assert.True(g.World.Paused);
        var focus = g.Run(() => MenuFocus.InstanceOrNull)!;
        Assert.Equal("Btn_Resume", focus.Focused?.GameObject.Name);
        // The ring is drawn round the button in it.
        Assert.Contains(focus.Focused!.GetComponentsInChildren<Image>(), i => i.GameObject.Name == "FocusRing" && i.OutlineColor == MenuFocus.RingColour);

        // Down and Tab both step forward, so two presses go from Resume to Settings; Shift with
        // Tab and Up undo them one at a time.
        Press(g, Key.Down);
        Press(g, Key.Tab);
        Assert.Equal("Btn_Settings", focus.Focused?.GameObject.Name);
        Press(g, Key.Shift, Key.Tab);
        Press(g, Key.Up);
        Assert.Equal("Btn_Resume", focus.Focused?.GameObject.Name);
        Press(g, Key.Up); // wraps round to the last
        Assert.Equal("Btn_Quit", focus.Focused?.GameObject.Name);
        // Down from the last button wraps to the first, so Enter presses Resume and the board runs
        // again.
        Press(g, Key.Down);
        Press(g, Key.Enter);
        Assert.False(g.World.Paused);
        Assert.StartsWith("Panel_GamePanel", Top(g));
    }

    [Fact]
    public void TheSettingsArePlayedByKeysToo()
    {
        using var g = new GameWorld();
        var focus = g.Run(() => MenuFocus.InstanceOrNull)!;
        Assert.Equal("Btn_StartGame", focus.Focused?.GameObject.Name);
        Press(g, Key.Up); // above the start button: the path of levels, then the title's settings button
        Assert.Equal("Btn_PathLevel", focus.Focused?.GameObject.Name);
        Press(g, Key.Up);
        Assert.Equal("Btn_Settings", focus.Focused?.GameObject.Name);
        Press(g, Key.Enter);
        Assert.StartsWith(PanelIds.Settings, Top(g));
        // Read just before the key, so the check holds whatever volume the game starts with.
        var before = GameSettings.Of(g.World).EffectsVolume;
        // The first button, reading from the top left, turns the effects down.
        Press(g, Key.Enter);
        Assert.Equal(before - 0.1f, GameSettings.Of(g.World).EffectsVolume, 3);
        // Escape closes the settings and lands on the title, with the board still not started.
        Press(g, Key.Escape);
        Assert.StartsWith("Panel_MainPanel", Top(g));
        Assert.Equal(EGameState.Ready, g.Gm.m_GameState);
    }

    /// <summary>
    /// Covers two moments, the title before a game and a paused board. A slot key must leave
    /// nothing held in either.
    /// </summary>
    [Fact]
    public void KeysDoNotPlayTheBoardWhileItIsPausedOrDecided()
    {
        using var g = new GameWorld();
        Press(g, Key.Alpha1); // on the title, before the game
        Assert.False(g.Human.Choice_Cube.IsAlive());
        StartByKey(g);
        Press(g, Key.Escape);
        Press(g, Key.Alpha1);
        Assert.False(g.Human.Choice_Cube.IsAlive());
    }
}
