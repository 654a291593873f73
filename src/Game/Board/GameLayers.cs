using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The physics layers of the board and which of them meet.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int BaseCube = 8;
    public const int Map = 9;
    public const int MainCube = 10;
    public const int Wall = 11;
    public const int Border = 12;

    public static int Mask(params int[] layers)
    {
        var m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    /// <summary>Units meet units, outline segments and walls; picking and ground colliders meet nothing.</summary>
    public static void Configure(PhysicsWorld physics)
    {
        for (var a = 0; a < 32; a++)
            for (var b = a; b < 32; b++)
                physics.SetLayerCollision(a, b, false);
        physics.SetLayerCollision(BaseCube, BaseCube, true);
        physics.SetLayerCollision(BaseCube, Border, true);
        physics.SetLayerCollision(Border, Border, true);
        physics.SetLayerCollision(BaseCube, Wall, true);
        physics.SetLayerCollision(Default, Default, true);
    }
}
