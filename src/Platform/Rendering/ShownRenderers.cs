namespace Lanefall.Platform;

/// <summary>
/// The render components that are shown (enabled, awake and on an active object), each kind in creation order.
/// They join and leave as they switch on and off, so a renderer reads what to draw without searching the world's
/// components, most of which sit switched off in pools.
/// </summary>
public sealed class ShownRenderers
{
    private readonly ShownList<MeshRenderer> _meshes = new();
    private readonly ShownList<CharacterBody> _bodies = new();
    private readonly ShownList<LineRenderer> _lines = new();
    private readonly ShownList<ParticleSystem> _particles = new();
    private readonly ShownList<Light> _lights = new();
    private readonly ShownList<Canvas> _canvases = new();

    internal ShownRenderers() { }

    public ListView<MeshRenderer> Meshes => _meshes.View;
    public ListView<CharacterBody> Bodies => _bodies.View;
    public ListView<LineRenderer> Lines => _lines.View;
    public ListView<ParticleSystem> ParticleSystems => _particles.View;
    public ListView<Light> Lights => _lights.View;

    /// <summary>Every shown canvas, nested ones included.</summary>
    public ListView<Canvas> Canvases => _canvases.View;

    internal void Note(MeshRenderer c) => _meshes.Set(c, c.EnabledCalled);
    internal void Note(CharacterBody c) => _bodies.Set(c, c.EnabledCalled);
    internal void Note(LineRenderer c) => _lines.Set(c, c.EnabledCalled);
    internal void Note(ParticleSystem c) => _particles.Set(c, c.EnabledCalled);
    internal void Note(Light c) => _lights.Set(c, c.EnabledCalled);
    internal void Note(Canvas c) => _canvases.Set(c, c.EnabledCalled);
}
