using System.Numerics;

namespace Lanefall.Platform;

/// <summary>A world turn worked out relative to a parent, kept by <see cref="Transform.SetRotation"/> between frames.</summary>
public struct KeptTurn
{
    internal Quaternion Parent;
    internal Quaternion World;
    internal Quaternion Local;
    internal Quaternion Normalized;
    internal bool Made;
}
