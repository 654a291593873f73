namespace Lanefall.Platform;

/// <summary>Unit-sized primitive meshes, centred on their object: scale the transform to size them.</summary>
public enum PrimitiveShape
{
    /// <summary>1 x 1 x 1 box.</summary>
    Cube,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Cylinder of diameter 1 and height 1 along y.</summary>
    Cylinder,
    /// <summary>Cone of base diameter 1 and height 1 along y, tip up.</summary>
    Cone,
    /// <summary>Flat 1 x 1 square in the xz plane.</summary>
    Plane,
}
