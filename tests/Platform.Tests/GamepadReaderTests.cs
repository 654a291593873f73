/*
 * Feeds a fake pad through a GamepadReader and checks the key transitions it queues on the input
 * state. The reader remembers what was held from one feed to the next, so a test keeps one reader
 * and one pad to see changes, not states. Feed gathers the transitions of a single call, and Keys
 * prints them as "+PadA -PadLeft".
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class GamepadReaderTests
{
    private sealed class Pad : IGamepadSource
    {
        public HashSet<GamepadButton> Down { get; } = [];
        public bool IsConnected { get; set; } = true;
        public Vector2 LeftStick { get; set; }
        public bool IsDown(GamepadButton button) => Down.Contains(button);
    }

    private readonly InputState _input = new();

    /// <summary>
    /// Subscribes for this one call only, so earlier feeds never show up in the returned list.
    /// </summary>
    private List<InputTransition> Feed(GamepadReader reader, Pad pad)
    {
        var queued = new List<InputTransition>();
        _input.Queued += queued.Add;
        reader.Feed(_input, pad);
        _input.Queued -= queued.Add;
        return queued;
    }

    private static string Keys(List<InputTransition> t) => string.Join(" ", t.Select(x => (x.Kind == InputTransitionKind.KeyDown ? "+" : "-") + x.Key));

    [Fact]
    public void ButtonsBecomeThePadsKeysWhenTheyChangeOnly()
    {
        var reader = new GamepadReader();
        var pad = new Pad();
        pad.Down.Add(GamepadButton.A);
        pad.Down.Add(GamepadButton.Start);
        Assert.Equal("+PadA +PadStart", Keys(Feed(reader, pad)));
        Assert.Equal("", Keys(Feed(reader, pad)));
        pad.Down.Remove(GamepadButton.A);
        pad.Down.Add(GamepadButton.DPadLeft);
        // Entries follow a fixed key order, not presses before releases: Left precedes A here,
        // while the stick test expects "-PadLeft +PadRight".
        Assert.Equal("+PadLeft -PadA", Keys(Feed(reader, pad)));
        // A pad unplugged lets go of everything it held.
        pad.IsConnected = false;
        Assert.Equal("-PadLeft -PadStart", Keys(Feed(reader, pad)));
    }

    [Theory]
    [InlineData(new[] { 0.6f, 0.4f, 0.2f }, "+PadRight | | -PadRight")] // held down to the release threshold, not the press one
    [InlineData(new[] { 0.45f, 0.55f, 0.45f }, "| +PadRight |")]
    [InlineData(new[] { -0.9f, 0.9f }, "+PadLeft | -PadLeft +PadRight")]
    public void TheStickPressesPastHalfWayAndLetsGoBelowAThird(float[] xs, string expected)
    {
        var reader = new GamepadReader();
        var pad = new Pad();
        var steps = new List<string>();
        foreach (var x in xs)
        {
            pad.LeftStick = new Vector2(x, 0f);
            steps.Add(Keys(Feed(reader, pad)));
        }
        // A feed without changes gives an empty string and so a double space: "+PadRight |  |
        // -PadRight" becomes "+PadRight | | -PadRight".
        Assert.Equal(expected, string.Join(" | ", steps).Replace("  ", " ", StringComparison.Ordinal).Trim());
    }

    [Fact]
    public void AStickPushedUpIsTheDPadsUp()
    {
        var reader = new GamepadReader();
        var pad = new Pad { LeftStick = new Vector2(0f, 0.8f) };
        Assert.Equal("+PadUp", Keys(Feed(reader, pad)));
    }
}
