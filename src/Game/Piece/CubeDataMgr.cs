using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Loads the shape data and looks it up by type.</summary>
public sealed class CubeDataMgr : Component
{
    public const string PathHead = "ScriptObjets/CubeData/CubeData_";

    public int CubeTypeCount = 7;

    // Exists from construction so that a look-up made before this component's first frame finds a list.
    public List<CubeData> All_CubeData = [];

    private readonly HashSet<int> _refused = [];
    private bool _foundNone;

    public static CubeDataMgr Instance => WorldSlot<CubeDataMgr>.Value
        ?? throw new InvalidOperationException("No CubeDataMgr in this world.");

    public static CubeDataMgr? InstanceOrNull => WorldSlot<CubeDataMgr>.Value;

    protected override void Awake() => WorldSlot<CubeDataMgr>.Value = this;

    protected override void OnDestroy()
    {
        if (WorldSlot<CubeDataMgr>.Value == this) WorldSlot<CubeDataMgr>.Value = null;
    }

    protected override void Start()
    {
        All_CubeData = [];
        GetCubeData();
    }

    public void GetCubeData()
    {
        for (var n = 1; n <= CubeTypeCount; n++)
        {
            var data = World.Resources.LoadAsset<CubeData>(PathHead + n);
            if (data is null)
            {
                // A missing shape asset must not bring the game down; that type is simply not dealt.
                Debug.LogOnce("CubeData missing: " + PathHead + n);
                continue;
            }
            // Loading runs again at the first frame; a refused shape is said once.
            if (_refused.Contains(n) || !GameAssets.ShapeFits(World.Log, PathHead + n, data))
            {
                _refused.Add(n);
                continue;
            }
            All_CubeData.Add(data);
        }
        _foundNone = All_CubeData.Count == 0;
    }

    public CubeData? GetCubeTypeData(ECubeType _type)
    {
        // Loaded on demand when empty; once a load has found no shape at all, look-ups do not read the disk again.
        if (All_CubeData.Count == 0 && !_foundNone) GetCubeData();
        foreach (var d in All_CubeData)
            if (d.Type == _type) return d;
        return null;
    }
}
