using Lanefall.Platform;

namespace Frame;

/// <summary>Counting and traversals over a tree given by its root node; the insertion rules live in the derived classes.</summary>
public class Binary_Tree
{
    /// <summary>The running total of <see cref="ChildCount"/>; one per thread, so that counts on two threads do not mix.</summary>
    [ThreadStatic] public static int count;

    protected Binary_Tree() { }

    /// <summary>The number of nodes under and including <paramref name="root"/>, when called with <paramref name="isRoot"/> true.</summary>
    public static int ChildCount(TreeNode? root, bool isRoot)
    {
        if (isRoot) count = 0;
        if (root is null) return 0;
        count++;
        ChildCount(root.left, false);
        ChildCount(root.right, false);
        return count;
    }

    public static void Pre_order_traverseTree(TreeNode? root)
    {
        if (root is null) return;
        Visit(root);
        Pre_order_traverseTree(root.left);
        Pre_order_traverseTree(root.right);
    }

    public static void In_order_traverseTree(TreeNode? root)
    {
        if (root is null) return;
        In_order_traverseTree(root.left);
        Visit(root);
        In_order_traverseTree(root.right);
    }

    public static void Post_order_traverseTree(TreeNode? root)
    {
        if (root is null) return;
        Post_order_traverseTree(root.left);
        Post_order_traverseTree(root.right);
        Visit(root);
    }

    // A node has no text of its own, so the log shows its class, without the namespace that object's text carries.
    private static void Visit(TreeNode node)
    {
        var text = node.ToString();
        Debug.Log(text is null || text == node.GetType().ToString() ? node.GetType().Name : text);
    }
}
