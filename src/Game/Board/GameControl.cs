using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The board controller: lays the guide grid, resets both players and deals their pieces.</summary>
public sealed class GameControl : Component
{
    public SceneObject? Human_Gamer;
    public SceneObject? AI_Gamer;
    public GameAllocation Game_Allocation = new();
    public SceneObject? _Gridlines;
    public List<LineRenderer> ALl_LineRender = [];
    public GamerData Human_Game_Data = new();
    public GamerData AI_Game_Data = new();

    public SceneObject? AIGamer => AI_Gamer;

    public GameAllocation GameAllocation => Game_Allocation;

    public void GameStart(LevelData _data)
    {
        _ = _data;
        Ctreate_Gridliness(11, 10);
        var human = Human_Gamer?.GetComponent<CGamer>();
        var ai = AI_Gamer?.GetComponent<CGamer>();
        human?.GameStart(Human_Game_Data);
        ai?.GameStart(AI_Game_Data);
        for (var i = 0; i < 3; i++)
            if (human is not null) SetGamerChoiceCube(human);
        for (var i = 0; i < 3; i++)
            if (ai is not null) SetGamerChoiceCube(ai);
    }

    /// <summary>Deals one piece of a type the player does not hold, if its wait area has room.</summary>
    public void SetGamerChoiceCube(CGamer _Gamer)
    {
        if (!_Gamer.IsCouldJoin()) return;
        var cube = GetRandomCube();
        var piece = cube.GetComponent<M_Cube>()!;
        piece.Master = _Gamer.GameObject;
        if (PickType(_Gamer) is not { } type)
        {
            // No shape data left to deal from: give the piece back rather than deal an empty one.
            Debug.LogOnce("No shape to deal");
            CubePool.Instance.Recycle(cube, ECubeType.None);
            return;
        }
        piece.UpdateByType(type);
        cube.Transform.Rotation = _Gamer.Transform.Rotation;
        _Gamer.SetCubeIn(cube);
    }

    private static ECubeType? PickType(CGamer gamer)
    {
        var shapes = CubeDataMgr.Instance;
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var type = RandomEnum.getRandomEnum<ECubeType>();
            if (!gamer.isTypeExit(type) && shapes.GetCubeTypeData(type) is not null) return type;
        }
        // Only reached when shape assets are missing: fall back to any type that can still be built.
        foreach (var type in Enum.GetValues<ECubeType>())
            if (type != ECubeType.None && !gamer.isTypeExit(type) && shapes.GetCubeTypeData(type) is not null) return type;
        return null;
    }

    public SceneObject GetRandomCube() => CubePool.Instance.GetObj();

    /// <summary>Places the guide grid's lines around (0, 1, -10) and hides it.</summary>
    public void Ctreate_Gridliness(int Row, int Line)
    {
        var r = Game_Allocation.Cube_IntervalRatio;
        var x0 = -r * (Row - 1) / 2f;
        var z0 = -10f - r * (Line - 1) / 2f;
        var z = z0;
        for (var i = 0; i < Line && i < ALl_LineRender.Count; i++, z += r)
        {
            var line = ALl_LineRender[i];
            if (_Gridlines.IsAlive()) line.Transform.SetParent(_Gridlines.Transform);
            line.SetPosition(0, new Vector3(x0, 1f, z));
            line.SetPosition(1, new Vector3(x0 + r * (Row - 1), 1f, z));
        }
        var x = x0;
        for (var j = 0; j < Row && Line + j < ALl_LineRender.Count; j++, x += r)
        {
            var line = ALl_LineRender[Line + j];
            if (_Gridlines.IsAlive()) line.Transform.SetParent(_Gridlines.Transform);
            line.SetPosition(0, new Vector3(x, 1f, z0));
            line.SetPosition(1, new Vector3(x, 1f, z0 + r * (Line - 1)));
        }
        _Gridlines?.SetActive(false);
    }

    public void SetLineRender(bool isShow) => _Gridlines?.SetActive(isShow);
}
