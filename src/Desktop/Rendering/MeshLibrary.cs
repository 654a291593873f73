using Lanefall.Platform;
using Raylib_cs;

namespace Lanefall.Desktop.Rendering;

/// <summary>The unit primitive meshes, all centred on their origin as the engine's shapes are.</summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;

    public MeshLibrary()
    {
        _meshes = new Mesh[Enum.GetValues<PrimitiveShape>().Length];
        _meshes[(int)PrimitiveShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 14, 20);
        _meshes[(int)PrimitiveShape.Cylinder] = CentreVertically(Raylib.GenMeshCylinder(0.5f, 1f, 20));
        _meshes[(int)PrimitiveShape.Cone] = CentreVertically(Raylib.GenMeshCone(0.5f, 1f, 20));
        _meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    public Mesh this[PrimitiveShape shape] => _meshes[(int)shape];

    // Raylib builds cylinders and cones standing on y = 0; the engine's stand on their middle.
    private static Mesh CentreVertically(Mesh mesh)
    {
        var box = Raylib.GetMeshBoundingBox(mesh);
        var shift = (box.Min.Y + box.Max.Y) * 0.5f;
        if (MathF.Abs(shift) < 1e-6f) return mesh;
        for (var i = 0; i < mesh.VertexCount; i++) mesh.Vertices[i * 3 + 1] -= shift;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }
}
