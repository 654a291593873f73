namespace Lanefall.Platform;

/// <summary>The poses a character body can show; the renderer animates each over time.</summary>
public enum CharacterPose
{
    Stand,
    Walk,
    Shoot,
    Dance,
    Fall,
}
