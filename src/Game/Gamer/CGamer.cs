using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The base of both players: a formation whose front row defines the lanes, a wall, a wait area of up to
/// three pieces, the piece being held and the launched pieces. Formation and wall here; the wait area, the
/// launch and the end of a game in the other parts of this class.
/// </summary>
public partial class CGamer : Component
{
    public const string WallPath = "Prefabs/Wall/Wall";
    public const int WallHitPoints = 30;

    public GamerData _My_Data = new();
    public CGamer? M_Enemy;
    public List<SceneObject> All_Cube = [];
    public List<SceneObject?> All_WaitCube = [];
    public List<int> All_PutPos = [];
    public SceneObject? Front_Cubes_Put_Point;
    public SceneObject? WaitChoice_Cube_Point;
    public SceneObject? Loose_Cubes_Point;
    public SceneObject? Wall;
    public SceneObject? CubeCreativePoint;
    public SceneObject? Choice_Cube;
    public float _MinX;
    public float _MaxX;
    public float _MoveCountTime;
    public List<CTimeCount> TimeCounts = [];
    public SceneObject? _Gridlines;
    public List<float> BestX = [];
    public SceneObject? UIPos;

    public GamerData GamerData => _My_Data;
    public List<SceneObject> All_FrontCube => All_Cube;
    public List<SceneObject?> All_WaitCubes => All_WaitCube;
    public int LooseCubesCount => Loose_Cubes_Point.IsAlive() ? Loose_Cubes_Point.Transform.ChildCount : 0;
    public SceneObject? Loose_Cubes => Loose_Cubes_Point;
    public SceneObject? CurChoiceCube => Choice_Cube;

    protected static float Spacing => GameManager.Spacing;

    protected static M_Cube? CubeOf(SceneObject? obj) => obj.IsAlive() ? obj.GetComponent<M_Cube>() : null;

    public void GameStart(GamerData _data)
    {
        GameEnd();
        OnDestroyAllCube();
        _My_Data = _data;
        CreateCubeFront();
    }

    public void CreateCubeFront()
    {
        var r = Spacing;
        var rows = _My_Data.Gamer_Cube_Line;
        var lanes = _My_Data.Gamer_Cube_Row;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < lanes; j++)
            {
                var unitObj = BaseCubePool.Instance.GetObj();
                if (Front_Cubes_Put_Point.IsAlive()) unitObj.Transform.SetParent(Front_Cubes_Put_Point.Transform);
                unitObj.Transform.LocalPosition = new Vector3(r * (j - (lanes - 1) / 2f), 0f, r * ((rows - 1) / 2f - i));
                var unit = unitObj.GetComponent<M_BaseCube>()!;
                unit.UpdateMaterials(_My_Data.Gamer_Cube_Materials);
                unit.M_State = EBaseCubeState.InTheFrontArae;
                unit.Master = GameObject;
                unitObj.Transform.Rotation = Transform.Rotation;
                var first = unitObj.GetComponentInChildren<MeshRenderer>();
                if (first is not null) first.Material.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
                if (World.LooksRandom.Range(0, 6) <= 3) unit.CharacterNoSee();
                All_Cube.Add(unitObj);
                if (i == 0) BestX.Add(unitObj.Transform.Position.X);
                unitObj.SetActive(false);
            }
        }
        if (All_Cube.Count > 0)
        {
            _MaxX = All_Cube[^1].Transform.Position.X;
            _MinX = All_Cube[0].Transform.Position.X;
            if (_MinX > _MaxX) (_MinX, _MaxX) = (_MaxX, _MinX);
        }

        if (Wall.IsAlive()) Wall.Destroy();
        var wall = World.Resources.Instantiate(WallPath, Transform);
        Wall = wall;
        if (wall is null)
        {
            Debug.Log("Missing template " + WallPath);
            return;
        }
        wall.Transform.LocalPosition = new Vector3(0f, 0f, -16f);
        var m = wall.GetComponent<M_Wall>();
        if (m is null) return;
        m.Init(WallHitPoints, this);
        m.SetUIPos(UIPos);
    }

    public void OnDestroyAllCube()
    {
        foreach (var unit in All_Cube) BaseCubePool.Instance.Recycle(unit);
        All_Cube.Clear();
    }

    /// <summary>The lane nearest to <paramref name="_x"/>; ties keep the earlier lane; 10000 with no lanes.</summary>
    public float GetX(float _x)
    {
        var best = 10000f;
        foreach (var x in BestX)
            if (MathF.Abs(x - _x) < MathF.Abs(best - _x)) best = x;
        return best;
    }

    public float GetBestX() => BestX[World.Random.Range(0, BestX.Count)];

    /// <summary>The smallest world z of this player's launched pieces exactly on <paramref name="_x"/>; 9 with none.</summary>
    /// <remarks>A piece left without units (they all struck a wall) blocks nothing, so it is no enemy here.</remarks>
    public float GetRowLooseCubeZ(float _x)
    {
        var found = false;
        var min = 0f;
        if (Loose_Cubes_Point.IsAlive())
        {
            foreach (var child in Loose_Cubes_Point.Transform.Children)
            {
                var p = child.Position;
                if (p.X != _x || child.GameObject.GetComponent<M_Cube>() is { HasUnits: false }) continue;
                if (!found || p.Z < min) min = p.Z;
                found = true;
            }
        }
        return found ? min : 9f;
    }

    public Transform?[] GetAllCubes()
    {
        if (Transform.ChildCount == 0) return [];
        return [.. Transform.GetChild(0).GameObject.GetComponentsInChildren<M_BaseCube>().Select(u => u.Transform)];
    }
}
