namespace Frame;

public sealed class Complete_Binary_Tree : Binary_Tree
{
    private Complete_Binary_Tree() { }

    /// <summary>Fills the tree level by level; the attached node's parent is set. Returns the root.</summary>
    public static TreeNode? insertBinary(TreeNode? root, TreeNode? node) => BalancedInsert.Insert(root, node, linkParent: true);
}
