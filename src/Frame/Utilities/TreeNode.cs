namespace Frame;

/// <summary>A binary-tree node with a number; its links are plain fields that the tree operations rewire.</summary>
public abstract class TreeNode
{
    public TreeNode? Parent;
    public TreeNode? left;
    public TreeNode? right;
    public int Num;
}
