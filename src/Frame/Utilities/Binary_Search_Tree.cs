namespace Frame;

public sealed class Binary_Search_Tree : Binary_Tree
{
    private Binary_Search_Tree() { }

    /// <summary>Hangs <paramref name="node"/> at the end of the right-hand chain from <paramref name="root"/>; returns it.</summary>
    public static TreeNode? insertBinary(TreeNode? root, TreeNode? node)
    {
        if (root is null || node is null) return null;
        var last = root;
        while (last.right is not null) last = last.right;
        last.right = node;
        node.Parent = last;
        return node;
    }

    /// <summary>The ordering test; every pair counts as ordered for now.</summary>
    public static bool isSmall(TreeNode? node_1, TreeNode? node_2)
    {
        _ = node_1;
        _ = node_2;
        return true;
    }

    /// <summary>
    /// Unlinks <paramref name="node"/>, found by following <c>left</c> from <paramref name="root"/>. Its
    /// children take its place: the left child first, with the right subtree hung on the rightmost node of
    /// the left; with no left child the right one moves up. Nothing is lost from the tree but the node itself.
    /// The top of a whole tree (no parent) is not removed: false, and the tree stays as it was.
    /// </summary>
    public static bool RemoveNode(TreeNode? root, TreeNode? node)
    {
        if (root is null || node is null) return false;
        TreeNode? above = null;
        var cur = root;
        while (cur is not null && !ReferenceEquals(cur, node))
        {
            above = cur;
            cur = cur.left;
        }
        if (cur is null) return false;
        var parent = node.Parent is { } p && (ReferenceEquals(p.left, node) || ReferenceEquals(p.right, node)) ? p : null;
        // The top of a whole tree: the caller holds the tree by this very node, so unlinking it would cut the
        // rest off from anything the caller can reach.
        if (above is null && parent is null) return false;

        var replacement = Merge(node);
        if (above is not null)
        {
            above.left = replacement;
        }
        else
        {
            // The top of the given subtree: its replacement takes its place under its own parent.
            above = parent!;
            if (ReferenceEquals(above.left, node)) above.left = replacement;
            else above.right = replacement;
        }
        if (replacement is not null) replacement.Parent = above;
        node.Parent = null;
        node.left = null;
        node.right = null;
        return true;
    }

    private static TreeNode? Merge(TreeNode node)
    {
        if (node.left is null) return node.right;
        if (node.right is not null)
        {
            var rightmost = node.left;
            while (rightmost.right is not null) rightmost = rightmost.right;
            rightmost.right = node.right;
            node.right.Parent = rightmost;
        }
        return node.left;
    }
}
