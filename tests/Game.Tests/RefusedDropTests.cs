using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>A refused drop says why: a red footprint where it was let go, a "refused" cue and a one-line reason.</summary>
public sealed class RefusedDropTests
{
    private static (GameWorld Game, RecordingAudio Audio) Started()
    {
        var audio = new RecordingAudio();
        var g = new GameWorld(beforeBuild: w => w.Audio.Output = audio);
        g.StartGame();
        return (g, audio);
    }

    // Lets the middle piece go at `target` (a world point under the finger), after launching one first when asked.
    private static (M_Cube Piece, Vector3 Target) Drop(GameWorld g, bool ontoFriend)
    {
        var human = g.Human;
        var second = human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        Vector3 target;
        if (ontoFriend)
        {
            var first = g.Launch(0, new Vector3(0f, 1f, -8f));
            g.TickSeconds(0.6f);
            var over = first.All_BaseCube[0]!.Transform.Position;
            target = new Vector3(over.X - (second.All_BaseCube[0]!.Transform.Position.X - second.Transform.Position.X), 1f, first.Transform.Position.Z + 1.2f);
        }
        else
        {
            // Behind the own wall, short of the field.
            target = new Vector3(2f, 1f, -23f);
        }
        g.Press(g.PieceCentre(second));
        g.DragTo(target, hold: 40);
        g.Release();
        return (second, target);
    }

    [Theory]
    [InlineData(true, "Your own piece is in the way")]
    [InlineData(false, "Drop it on the field")]
    public void A_refused_drop_flashes_its_footprint_red_where_it_was_let_go_sounds_refused_and_shows_why_for_about_a_second(bool ontoFriend, string reason)
    {
        var (g, audio) = Started();
        using var _ = g;
        var human = g.Human;
        audio.Cues.Clear();
        var (piece, target) = Drop(g, ontoFriend);

        // The piece is back in its slot, and the player is told why.
        Assert.Equal(ECubeState.InTheWaitArea, piece.State);
        Assert.Same(piece.GameObject, human.All_WaitCube[1]);
        var refusal = human.Refusal!;
        Assert.Equal(reason, refusal.Reason);
        Assert.Contains(SoundCues.Refused, audio.Cues);
        Assert.DoesNotContain(SoundCues.Launch, audio.Cues.SkipWhile(c => c != SoundCues.Refused));

        // The footprint: one red cell per unit, on the ground where the piece was let go.
        var units = GameWorld.UnitsOf(piece).Count;
        Assert.Equal(units, refusal.FootprintCells);
        var cells = refusal.Tiles.Take(units).Select(t => t!.Transform.Position).ToList();
        Assert.All(cells, c => Assert.Equal(RefusedDrop.FootprintY, c.Y, 0.01f));
        var centre = cells.Aggregate(Vector3.Zero, (a, b) => a + b) / units;
        Assert.True(MathF.Abs(centre.Z - target.Z) < 4f && MathF.Abs(centre.X - target.X) < 4f, $"the footprint at {centre} is far from the drop at {target}");
        if (ontoFriend)
            Assert.All(cells, c => Assert.Equal(c.X, human.GetX(c.X), 0.01f));
        // It flashes: shown, then hidden, then shown again.
        var seen = new List<bool>();
        for (var i = 0; i < 20; i++)
        {
            seen.Add(refusal.Tiles[0]!.ActiveSelf);
            g.Tick();
        }
        Assert.Contains(false, seen);
        Assert.True(seen.IndexOf(false) < seen.LastIndexOf(true), "the footprint does not flash");

        // The reason stays about a second, then goes; the footprint has gone before it.
        g.TickSeconds(0.5f);
        Assert.Equal(reason, refusal.Reason);
        Assert.Equal(0, refusal.FootprintCells);
        g.TickSeconds(0.5f);
        Assert.Null(refusal.Reason);
        Assert.All(refusal.Tiles, t => Assert.False(t!.ActiveSelf));
    }

    [Fact]
    public void A_drop_that_lands_says_nothing()
    {
        var (g, audio) = Started();
        using var _ = g;
        g.Launch(1, new Vector3(0f, 1f, -8f));
        Assert.Null(g.Human.Refusal!.Reason);
        Assert.DoesNotContain(SoundCues.Refused, audio.Cues);
    }
}
