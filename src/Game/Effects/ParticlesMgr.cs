using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Fires short-lived effects from templates and destroys each when its lifetime runs out.</summary>
public sealed class ParticlesMgr : Component
{
    public List<ParticleData> AllParticles = [];

    public static ParticlesMgr Instance => WorldSlot<ParticlesMgr>.Value
        ?? throw new InvalidOperationException("No ParticlesMgr in this world.");

    public static ParticlesMgr? InstanceOrNull => WorldSlot<ParticlesMgr>.Value;

    protected override void Awake() => WorldSlot<ParticlesMgr>.Value = this;

    protected override void OnDestroy()
    {
        if (WorldSlot<ParticlesMgr>.Value == this) WorldSlot<ParticlesMgr>.Value = null;
    }

    /// <summary>Clones <paramref name="particle"/> under <paramref name="father"/> (or this manager) at a local position.</summary>
    public SceneObject? CreateParticle(Template? particle, Vector3 localPos, float ExistTime, bool isOneShot, SceneObject? father)
    {
        if (particle is null)
        {
            Debug.Log("Particle effect failed");
            return null;
        }
        var parent = father.IsAlive() ? father.Transform : Transform;
        var clone = World.Resources.Instantiate(particle, parent);
        clone.Transform.LocalPosition = localPos;
        AllParticles.Add(new ParticleData(clone, isOneShot, ExistTime));
        return clone;
    }

    protected override void Update() => ParticleUpdate();

    public void ParticleUpdate()
    {
        var dt = World.Time.DeltaTime;
        // Walk by index and step back on removal so the record after a removed one is still aged this tick.
        for (var i = 0; i < AllParticles.Count; i++)
        {
            var p = AllParticles[i];
            p.ExistTime -= dt;
            var alive = p.Particles.IsAlive() && !p.Particles.IsDestroyPending;
            if (p.ExistTime <= 0f && alive)
            {
                p.Particles.Destroy();
                AllParticles.RemoveAt(i--);
            }
            else if (!alive)
            {
                AllParticles.RemoveAt(i--);
            }
        }
    }

    public void RemoveAllParticles()
    {
        foreach (var p in AllParticles)
            if (p.Particles.IsAlive()) p.Particles.Destroy();
        AllParticles.Clear();
    }
}
