using System.Globalization;
using System.Numerics;
using Lanefall.Platform;

namespace Frame;

/// <summary>A tree by its root and last node, with the balanced insertion and a layout of the tree as cubes.</summary>
public sealed class CTree
{
    /// <summary>The template cloned for each node by <see cref="printTree"/>; one per thread, as each world runs on its own.</summary>
    [ThreadStatic] public static Template? cube;

    public TreeNode? RootNode;
    public TreeNode? LastNode;

    public CTree() { }

    public CTree(TreeNode node)
    {
        RootNode = node;
        LastNode = node;
    }

    /// <summary>Fills the tree level by level like <see cref="Complete_Binary_Tree"/>, without setting parents.</summary>
    public static TreeNode? insertBinary(TreeNode? root, TreeNode? node) => BalancedInsert.Insert(root, node, linkParent: false);

    /// <summary>Places one clone of <see cref="cube"/> per node: left children down and to the left, right ones down and to the right.</summary>
    public static void printTree(TreeNode? root, Vector3 pos)
    {
        if (root is null) return;
        Debug.Log(root.Num.ToString(CultureInfo.InvariantCulture));
        Tree.Create(cube, pos);
        Debug.Log(VectorText.Format(pos));
        printTree(root.left, pos + new Vector3(-3f, -2f, 0f));
        printTree(root.right, pos + new Vector3(2f, -2f, 0f));
    }
}
