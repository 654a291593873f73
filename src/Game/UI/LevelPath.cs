using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The title's path: a few levels before the saved one, the saved one and the next, each with its best stars.</summary>
public sealed class LevelPath : Component
{
    /// <summary>How many earlier levels the path shows when there are that many.</summary>
    public const int Behind = 3;

    public Btn_PathLevel?[] Nodes = [];

    private int _level = -1;
    private int _version = -1;

    /// <summary>The first level on the path when the save holds <paramref name="level"/>.</summary>
    public static int FirstShown(int level, int nodes) => Math.Max(1, Math.Min(level - Behind, Frame.PlayerSave.MaxLevel - nodes + 1));

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var gm = GameManager.InstanceOrNull;
        if (gm is null) return;
        var progress = gm.Progress;
        var level = gm.Playerdata.Level;
        if (level == _level && progress.Version == _version) return;
        _level = level;
        _version = progress.Version;
        var first = FirstShown(level, Nodes.Length);
        for (var i = 0; i < Nodes.Length; i++)
            Nodes[i]?.Show(first + i, level, progress.Stars(first + i));
    }
}
