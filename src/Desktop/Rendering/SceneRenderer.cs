using System.Numerics;
using Lanefall.Platform;
using Raylib_cs;
using Material = Raylib_cs.Material;
using PColor = Lanefall.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Lanefall.Desktop.Rendering;

/// <summary>
/// Draws whatever the scene graph holds: mesh renderers, character bodies, lines and particles, lit by the
/// scene's light and seen through its main camera exactly as the camera's matrices say, then the UI on top.
/// It knows nothing about the game.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly MeshLibrary _meshes = new();
    private readonly InstanceBatches _batches = new();
    private readonly UIRenderer _ui = new();
    private readonly Shader _shader;
    private readonly Material _material;
    private readonly int _locViewProj, _locLightDir, _locLightColor, _locAmbient, _locEmission, _locViewPos, _locLit, _locHatch;

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locViewProj = Raylib.GetShaderLocation(_shader, "viewProj");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locLit = Raylib.GetShaderLocation(_shader, "lit");
        _locHatch = Raylib.GetShaderLocation(_shader, "hatch");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draw calls issued by the last 3D pass (one per batch).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Primitives drawn by the last 3D pass.</summary>
    public int LastInstances => _batches.InstanceCount;

    /// <summary>
    /// The engine camera's view * projection turned into what GL expects: the engine's clip depth runs 0..1,
    /// GL's runs -1..1, so z becomes 2z - w. The matrix stays row-vector, as the shader multiplies.
    /// </summary>
    public static Matrix4x4 GlViewProjection(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var depthFix = Matrix4x4.Identity;
        depthFix.M33 = 2f;
        depthFix.M43 = -1f;
        return camera.ViewProjectionMatrix * depthFix;
    }

    /// <summary>This frame's instances, by batch, as the last <see cref="Draw"/> drew them.</summary>
    internal InstanceBatches Batches => _batches;

    /// <summary>Keeps the UI pass's drawing calls while set; off in the game.</summary>
    internal UIDrawLog? UIRecording
    {
        get => _ui.Recording;
        set => _ui.Recording = value;
    }

    /// <summary>What the last <see cref="Draw"/> set for the whole 3D pass.</summary>
    internal FrameLighting Lighting { get; private set; }

    public void Draw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var camera = world.MainCamera;
        Raylib.ClearBackground(ToRaylib(camera?.BackgroundColor ?? new PColor(0.1f, 0.1f, 0.12f)));
        if (camera is not null)
        {
            Collect(world);
            Lighting = LightingOf(world, camera);
            DrawInstances(Lighting, _batches);
        }
        _ui.Draw(world);
    }

    /// <summary>Draws instance batches as the 3D pass does, lit as given.</summary>
    internal void DrawInstances(in FrameLighting lighting, InstanceBatches batches)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The engine is left-handed, Raylib's meshes are wound for a right-handed world: on screen their
        // outsides turn clockwise, so the faces GL calls front are the ones to drop.
        Rlgl.SetCullFace(CullFront);

        SetUniforms(lighting);
        LastDrawCalls = 0;
        foreach (var pass in (ReadOnlySpan<bool>)[false, true])
        {
            if (pass) Rlgl.DisableDepthMask();
            for (var b = 0; b < batches.BatchCount; b++)
            {
                var key = batches.KeyOf(b);
                var instances = batches.Instances(b);
                if (key.Transparent != pass || instances.IsEmpty) continue;
                SetVector3(_locEmission, new Vector3(key.Emission.R, key.Emission.G, key.Emission.B));
                var lit = key.Lit ? 1f : 0f;
                Raylib.SetShaderValue(_shader, _locLit, lit, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(_shader, _locHatch, key.Hatched ? 1f : 0f, ShaderUniformDataType.Float);
                fixed (Matrix4x4* transforms = instances)
                    Raylib.DrawMeshInstanced(_meshes[key.Shape], _material, transforms, instances.Length);
                LastDrawCalls++;
            }
            if (pass) Rlgl.EnableDepthMask();
        }

        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private FrameLighting LightingOf(World world, Camera camera)
    {
        var lights = world.Renderers.Lights;
        var light = lights.Count > 0 ? lights[0] : null;
        var dir = light is null ? DefaultLightDirection : Vector3.Normalize(light.Transform.Forward);
        var color = light is null ? new Vector3(1f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambient = light?.Ambient ?? new PColor(0.35f, 0.38f, 0.45f);
        return new FrameLighting(GlViewProjection(camera), dir, color, new Vector3(ambient.R, ambient.G, ambient.B), camera.Transform.Position);
    }

    private void SetUniforms(in FrameLighting lighting)
    {
        Raylib.SetShaderValueMatrix(_shader, _locViewProj, lighting.ViewProjection);
        SetVector3(_locLightDir, lighting.LightDirection);
        SetVector3(_locLightColor, lighting.LightColor);
        SetVector3(_locAmbient, lighting.Ambient);
        SetVector3(_locViewPos, lighting.ViewPosition);
    }

    private void SetVector3(int location, Vector3 value) =>
        Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

    /// <summary>Gathers this frame's instances into <see cref="Batches"/>.</summary>
    internal void Collect(World world)
    {
        _batches.Clear();
        var time = world.Time.TimeSinceStart;
        var shown = world.Renderers;
        _batches.Reserve(InstancesOf(shown));

        foreach (var r in shown.Meshes)
        {
            var t = r.Transform;
            var material = r.Material;
            _batches.Add(r.Shape, Compose(t.LossyScale, t.Rotation, t.Position), material.Color, material.Emission, hatched: material.Hatched);
        }

        foreach (var body in shown.Bodies) CharacterFigure.Add(_batches, body, time);

        foreach (var line in shown.Lines)
        {
            var a = line.WorldStart;
            var b = line.WorldEnd;
            var length = Vector3.Distance(a, b);
            if (length < 1e-5f) continue;
            var m = Compose(new Vector3(line.Width, line.Width, length), MathUtil.LookRotation(b - a), (a + b) * 0.5f);
            _batches.Add(PrimitiveShape.Cube, m, line.Color, PColor.Black, lit: false);
        }

        foreach (var ps in shown.ParticleSystems)
        {
            var c = ps.StartColor;
            foreach (ref readonly var p in ps.Particles)
            {
                var life = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
                var size = p.Size * (1f - 0.5f * life);
                var spin = Quaternion.CreateFromYawPitchRoll(p.Age * 5f, p.Age * 3f, 0f);
                var m = Compose(new Vector3(size), spin, p.Position);
                // Glowing: shown in their own colour, brightened, fading out over their life.
                var glow = new PColor(MathF.Min(1f, c.R * 1.2f + 0.1f), MathF.Min(1f, c.G * 1.2f + 0.1f), MathF.Min(1f, c.B * 1.2f + 0.1f), c.A * (1f - life));
                _batches.Add(PrimitiveShape.Cube, m, glow, PColor.Black, lit: false);
            }
        }
    }

    private static int InstancesOf(ShownRenderers shown)
    {
        var n = shown.Meshes.Count + shown.Bodies.Count * CharacterFigure.Instances + shown.Lines.Count;
        foreach (var ps in shown.ParticleSystems) n += ps.Particles.Length;
        return n;
    }

    /// <summary>
    /// Scale, then rotation, then translation, as a row-vector matrix: what multiplying the three matrices gives,
    /// the same values (those products only add zeros), without the two full products.
    /// </summary>
    internal static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    internal static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));

    public void Dispose()
    {
        _ui.Dispose();
        _meshes.Dispose();
        // Frees our shader and the material's maps; Raylib's default texture is left alone.
        Raylib.UnloadMaterial(_material);
    }
}
