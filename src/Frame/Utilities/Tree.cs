using System.Numerics;
using Lanefall.Platform;

namespace Frame;

/// <summary>Demonstration: builds a balanced tree of eleven nodes and lays it out in the scene as cubes.</summary>
public sealed class Tree : Component
{
    public Template? cube;

    protected override void Start()
    {
        TreeNode root = new T_TreeNode(1);
        for (var i = 1; i <= 10; i++) CTree.insertBinary(root, new T_TreeNode(i));
        CTree.cube = cube;
        CTree.printTree(root, new Vector3(0f, 40f, 0f));
    }

    public static SceneObject? Create(Template? cube, Vector3 pos)
    {
        if (cube is null) return null;
        var clone = cube.World.Resources.Instantiate(cube);
        clone.Transform.Position = pos;
        return clone;
    }
}
