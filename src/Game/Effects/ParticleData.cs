using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>One live effect and its remaining lifetime.</summary>
public sealed class ParticleData(SceneObject obj, bool isOneShot, float time)
{
    public SceneObject Particles = obj;
    public bool isOneShot = isOneShot;
    public float ExistTime = time;
}
