using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>
/// The landing test looks where the launch will put the piece (its lane) and along each unit's length, so a
/// piece is never launched into a friendly piece through the gaps between lanes or cells.
/// </summary>
public sealed class LandingOverFriendsTests
{
    [Theory]
    [InlineData(0.5f, 1.5f)]  // over the friendly lane
    [InlineData(0.98f, 1.5f)] // over the gap between lanes: the launch would snap it into the friendly lane
    [InlineData(0f, 1.0f)]    // centres between the friendly cells, boxes overlapping by most of a cell
    public void A_piece_that_would_land_inside_a_friendly_piece_goes_back(float x, float dz)
    {
        using var g = new GameWorld();
        g.StartGame();
        g.Run(() => g.Ai.Enabled = false);
        var front = g.Launch(0, new Vector3(0f, 1f, -12f));
        var piece = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;

        g.Press(g.PieceCentre(piece));
        g.DragTo(new Vector3(x, 1f, front.Transform.Position.Z + dz));
        g.Release();

        Assert.Equal(ECubeState.InTheWaitArea, piece.State);
    }

    [Fact]
    public void A_piece_beside_a_friendly_piece_in_a_free_lane_still_launches()
    {
        using var g = new GameWorld();
        g.StartGame();
        g.Run(() => g.Ai.Enabled = false);
        var front = g.Launch(0, new Vector3(0f, 1f, -12f));
        var piece = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;

        g.Press(g.PieceCentre(piece));
        g.DragTo(new Vector3(8f, 1f, front.Transform.Position.Z));
        g.Release();

        Assert.Equal(ECubeState.Loose, piece.State);
    }
}
