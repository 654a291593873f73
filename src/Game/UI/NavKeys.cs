using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>What the keyboard's and the gamepad's keys mean in the menus and on the board, read in one place.</summary>
public static class NavKeys
{
    /// <summary>Enter (but not Alt+Enter, which switches full screen), Space or the pad's A.</summary>
    public static bool Confirm(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return (input.GetKeyDown(Key.Enter) && !input.GetKey(Key.Alt)) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA);
    }

    /// <summary>The next button: Tab, Down, Right, or the pad's down or right.</summary>
    public static bool Next(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return (input.GetKeyDown(Key.Tab) && !input.GetKey(Key.Shift)) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right)
            || input.GetKeyDown(Key.PadDown) || input.GetKeyDown(Key.PadRight);
    }

    /// <summary>The previous button: Shift+Tab, Up, Left, or the pad's up or left.</summary>
    public static bool Previous(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return (input.GetKeyDown(Key.Tab) && input.GetKey(Key.Shift)) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left)
            || input.GetKeyDown(Key.PadUp) || input.GetKeyDown(Key.PadLeft);
    }

    /// <summary>The slot key (1, 2 or 3) that went down this frame, as a slot index; -1 for none.</summary>
    public static int Slot(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var i = 0; i < CGamer.SlotCount; i++)
            if (input.GetKeyDown(Key.Alpha1 + i)) return i;
        return -1;
    }

    public static bool LaneLeft(InputState input) => input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PadLeft);

    public static bool LaneRight(InputState input) => input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PadRight);

    /// <summary>Launch the held piece (or take the chosen one): Enter, Space, Up or the pad's A.</summary>
    public static bool Launch(InputState input) => Confirm(input) || input.GetKeyDown(Key.Up);

    /// <summary>Put the held piece back: Down, Backspace or the pad's B.</summary>
    public static bool PutBack(InputState input) =>
        input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.PadB);
}
