/*
 * Checks the values that HostStatus gives out by key. Collect takes a picture of the game, and Get
 * answers from that picture until the next Collect, however many frames pass between. The tests
 * therefore call Collect again wherever they want to see a change.
 */
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The status a host publishes for whoever watches or drives a run.</summary>
public sealed class StatusTests
{
    [Fact]
    public void Waiting_pieces_are_reported_where_they_show_and_not_once_they_have_exploded()
    {
        using var g = new GameWorld();
        g.StartGame();
        var status = g.Run(() => HostStatus.Instance);
        status.Collect();
        for (var slot = 0; slot < CGamer.SlotCount; slot++)
            Assert.NotEqual("", status.Get($"slot{slot}.x"));

        // A wall without points ends the game, and 1.5 seconds later the state is back at Ready.
        g.Run(() => g.Human.Wall!.GetComponent<M_Wall>()!.CurHP = 0);
        g.TickSeconds(1.5f);
        status.Collect();

        Assert.Equal("Ready", status.Get("state"));
        for (var slot = 0; slot < CGamer.SlotCount; slot++)
        {
            // The positions of the first Collect must be overwritten with empty strings, or a host
            // would go on aiming at pieces that are gone.
            Assert.Equal("", status.Get($"slot{slot}.x"));
            Assert.Equal("", status.Get($"slot{slot}.y"));
        }
    }

    [Fact]
    public void The_game_tells_the_status_only_when_the_host_asks()
    {
        using var g = new GameWorld();
        var status = g.Run(() => HostStatus.Instance);
        status.Collect();
        var asked = status.Get("frames");
        Assert.Equal("Ready", status.Get("state"));

        g.Tick(5);
        // Five frames have passed, yet the value is still that of the last Collect.
        Assert.Equal(asked, status.Get("frames"));

        status.Collect();
        Assert.Equal(g.World.Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture), status.Get("frames"));
        Assert.NotEqual(asked, status.Get("frames"));
    }
}
