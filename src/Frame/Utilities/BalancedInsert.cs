/*
 * Hangs a node in the first free child slot met while descending from the root, left slot before
 * right; outer edge depths pick the branch.
 */
namespace Frame;

/// <summary>The balanced insertion shared by <see cref="CTree"/> and <see cref="Complete_Binary_Tree"/>.</summary>
internal static class BalancedInsert
{
    public static TreeNode? Insert(TreeNode? root, TreeNode? node, bool linkParent)
    {
        if (root is null) return node;
        if (node is null) return root;
        if (root.left is null)
        {
            root.left = node;
            if (linkParent) node.Parent = root;
        }
        else if (root.right is null)
        {
            root.right = node;
            if (linkParent) node.Parent = root;
        }
        else if (LeftDepth(root.left) == RightDepth(root.right))
        {
            // With three nodes both depths are 0, so the fourth goes left; then 1 against 0 sends
            // the fifth right.
            Insert(root.left, node, linkParent);
        }
        else
        {
            Insert(root.right, node, linkParent);
        }
        return root;
    }

    private static int LeftDepth(TreeNode? n)
    {
        // Counts links, so a lone node gives 0.
        var k = -1;
        for (; n is not null; n = n.left) k++;
        return k;
    }

    private static int RightDepth(TreeNode? n)
    {
        var k = -1;
        for (; n is not null; n = n.right) k++;
        return k;
    }
}
