/*
 * Gives the abstract TreeNode a constructible form that sets its number.
 */
namespace Frame;

public sealed class T_TreeNode : TreeNode
{
    public T_TreeNode(int a) => Num = a;
}
