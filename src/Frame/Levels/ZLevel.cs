/*
 * Passes its level data to the base class, logs one line when that data is null, and leaves start,
 * update and end empty.
 */
using Lanefall.Platform;

namespace Frame;

/// <summary>A level that does nothing yet.</summary>
public sealed class ZLevel : Level
{
    public const string NoDataLine = "The LevelData passed in is empty";

    public ZLevel(LevelData? LevelPrefabPath) : base(LevelPrefabPath)
    {
        if (LevelPrefabPath is null) Debug.Log(NoDataLine);
    }

    public override void Start() { }
    public override void Update() { }
    public override void End() { }
}
