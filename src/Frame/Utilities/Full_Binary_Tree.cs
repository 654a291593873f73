namespace Frame;

public sealed class Full_Binary_Tree : Binary_Tree
{
    private Full_Binary_Tree() { }

    /// <summary>No insertion rule yet: attaches nothing.</summary>
    public static TreeNode? insertBinary(TreeNode? root, TreeNode? node)
    {
        _ = root;
        _ = node;
        return null;
    }
}
