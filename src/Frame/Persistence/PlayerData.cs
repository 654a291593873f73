namespace Frame;

/// <summary>The player's progress as stored in the save file. A fresh record holds zeros; defaults are the caller's.</summary>
public sealed class PlayerData
{
    public int Coins;
    public int Level;
    public int MinLevel;
}
