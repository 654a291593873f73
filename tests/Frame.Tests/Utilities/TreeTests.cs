/*
 * Tests the tree classes: insertion, removal from the left chain, counting, traversal and the
 * demonstration that places cubes. Structure is compared as text through Show, where 1(_,2) is a 1
 * with only a right child, and by Assert.Same where the very node or its Parent link matters.
 * Traversals and printing are read back from the log of the world that the constructor makes
 * current. Sample builds the seven-node tree shared by removal, counting and traversal tests.
 */
using System.Globalization;
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Frame.Tests.Utilities;

/// <summary>The tree operations keep a static count and a static template, so these tests run one at a time.</summary>
[Collection(nameof(TreeStatics))]
public sealed class TreeTests
{
    private readonly World _world = new();

    public TreeTests() => World.Current = _world;

    // A node with a text of its own, so that traversal logs show the order.
    private sealed class N : TreeNode
    {
        public N(int num) => Num = num;

        public override string ToString() => Num.ToString(CultureInfo.InvariantCulture);
    }

    private static N Node(int n) => new(n);

    // "n(left,right)", "_" for none, a bare number for a leaf.
    private static string Show(TreeNode? n) =>
        n is null ? "_" : n.left is null && n.right is null ? n.Num.ToString(CultureInfo.InvariantCulture) : $"{n.Num}({Show(n.left)},{Show(n.right)})";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Balanced_insertion_fills_the_tree_level_by_level(bool complete)
    {
        var root = Node(0);
        var nodes = Enumerable.Range(1, 5).Select(Node).ToArray();
        foreach (var n in nodes)
            Assert.Same(root, complete ? Complete_Binary_Tree.insertBinary(root, n) : CTree.insertBinary(root, n));

        // Each level fills before the next, though not from left to right: 4 goes under 2 while 1
        // still has a free right side. The array starts at number 1, so nodes[3] is number 4 and
        // its parent nodes[1] is number 2.
        Assert.Equal("0(1(3,_),2(4,5))", Show(root));
        // Only the complete-tree rule links parents.
        Assert.Equal(complete ? nodes[1] : null, nodes[3].Parent);
        Assert.Equal(complete ? root : null, nodes[0].Parent);
    }

    [Fact]
    public void Balanced_insertion_with_a_missing_side_returns_the_other()
    {
        var n = Node(1);
        Assert.Same(n, CTree.insertBinary(null, n));
        Assert.Same(n, Complete_Binary_Tree.insertBinary(n, null));
        // With both sides given, Full_Binary_Tree answers null and attaches nothing, unlike the
        // two calls above, which return the side that exists.
        Assert.Null(Full_Binary_Tree.insertBinary(n, Node(2)));
        Assert.Null(n.left);
    }

    [Fact]
    public void Search_tree_insertion_hangs_the_node_on_the_end_of_the_right_chain()
    {
        var root = Node(1);
        var a = Node(2);
        var b = Node(3);
        // Returns the node put in, not the root as the balanced insertions do; a caller that
        // assigned the result to its root would lose the nodes above.
        Assert.Same(a, Binary_Search_Tree.insertBinary(root, a));
        Assert.Same(b, Binary_Search_Tree.insertBinary(root, b));

        Assert.Equal("1(_,2(_,3))", Show(root));
        Assert.Same(a, b.Parent);
        Assert.Null(Binary_Search_Tree.insertBinary(null, b));
        Assert.True(Binary_Search_Tree.isSmall(b, a));
    }

    private static (N Root, Dictionary<int, N> All) Sample()
    {
        // 1(2(3(4,5),6),7): the left chain from 1 is 1, 2, 3, 4.
        var all = Enumerable.Range(1, 7).ToDictionary(i => i, Node);
        // Sets the child link and the Parent link together, as RemoveNode needs Parent to reach
        // the node above a subtree it is given.
        void Link(int p, int? l, int? r)
        {
            if (l is { } li) { all[p].left = all[li]; all[li].Parent = all[p]; }
            if (r is { } ri) { all[p].right = all[ri]; all[ri].Parent = all[p]; }
        }
        Link(1, 2, 7);
        Link(2, 3, 6);
        Link(3, 4, 5);
        return (all[1], all);
    }

    /// <summary>
    /// Removing 2 lifts its left child 3 into its place; the rightmost node under 3 is 5, so the
    /// right subtree 6 goes under 5, giving 3(4,5(_,6)). Nodes 6 and 7 are in the tree but reached
    /// by a right link, so they are refused and nothing moves.
    /// </summary>
    [Theory]
    [InlineData(3, true, "1(2(4(_,5),6),7)")] // left child moves up, the right subtree hangs on its rightmost node
    [InlineData(2, true, "1(3(4,5(_,6)),7)")]
    [InlineData(4, true, "1(2(3(_,5),6),7)")] // a leaf
    [InlineData(6, false, "1(2(3(4,5),6),7)")] // not on the left chain
    [InlineData(7, false, "1(2(3(4,5),6),7)")]
    public void RemoveNode_unlinks_a_node_of_the_left_chain_and_keeps_its_children(int remove, bool removed, string after)
    {
        var (root, all) = Sample();

        Assert.Equal(removed, Binary_Search_Tree.RemoveNode(root, all[remove]));

        Assert.Equal(after, Show(root));
        // Parent links agree with child links everywhere that is still in the tree.
        void Check(TreeNode n)
        {
            if (n.left is { } l) { Assert.Same(n, l.Parent); Check(l); }
            if (n.right is { } r) { Assert.Same(n, r.Parent); Check(r); }
        }
        Check(root);
        if (removed) Assert.True(all[remove] is { Parent: null, left: null, right: null });
    }

    [Fact]
    public void RemoveNode_of_a_subtree_top_puts_its_replacement_under_the_old_parent()
    {
        var (root, all) = Sample();

        // The search starts at 2, so the node above is reachable only through its Parent link;
        // without that step 1 would go on pointing at the removed node.
        Assert.True(Binary_Search_Tree.RemoveNode(all[2], all[2]));

        Assert.Equal("1(3(4,5(_,6)),7)", Show(root));
        Assert.Same(root, all[3].Parent);
    }

    [Fact]
    public void RemoveNode_keeps_the_top_of_a_whole_tree_and_everything_under_it()
    {
        var (root, all) = Sample();

        // Removing the top would leave the caller holding a detached node, as the bool result
        // cannot hand back a new one; the call refuses and changes nothing.
        Assert.False(Binary_Search_Tree.RemoveNode(root, root));

        Assert.Equal("1(2(3(4,5),6),7)", Show(root));
        Assert.Null(root.Parent);
        Assert.Same(root, all[2].Parent);
    }

    [Fact]
    public void RemoveNode_refuses_missing_arguments()
    {
        var (root, _) = Sample();
        Assert.False(Binary_Search_Tree.RemoveNode(null, root));
        Assert.False(Binary_Search_Tree.RemoveNode(root, null));
        Assert.False(Binary_Search_Tree.RemoveNode(root, Node(9)));
    }

    [Fact]
    public void ChildCount_counts_the_nodes_under_and_including_the_root_each_time()
    {
        var root = Node(1);
        root.left = Node(2);
        root.left.left = Node(3);

        Assert.Equal(3, Binary_Tree.ChildCount(root, true));
        // The count is static, so it must restart on each call; if it ran on, this second call
        // would give 6.
        Assert.Equal(3, Binary_Tree.ChildCount(root, true));
        Assert.Equal(0, Binary_Tree.ChildCount(null, true));
        Assert.Equal(0, Binary_Tree.count);

        // Right subtrees count as much as left ones, at every depth.
        var (sample, _) = Sample();
        Assert.Equal(7, Binary_Tree.ChildCount(sample, true));
    }

    [Fact]
    public void Traversals_log_each_node_in_their_order()
    {
        var (root, _) = Sample();

        Binary_Tree.Pre_order_traverseTree(root);
        Binary_Tree.In_order_traverseTree(root);
        Binary_Tree.Post_order_traverseTree(root);

        var lines = _world.Log.Lines;
        Assert.Equal("1 2 3 4 5 6 7", string.Join(" ", lines.Take(7)));
        Assert.Equal("4 3 5 2 6 1 7", string.Join(" ", lines.Skip(7).Take(7)));
        // The three walks write to one log, seven lines each. The last Skip has no Take, so a
        // stray extra line fails here.
        Assert.Equal("4 5 3 6 2 7 1", string.Join(" ", lines.Skip(14)));
    }

    [Fact]
    public void A_node_without_text_of_its_own_is_logged_by_its_class()
    {
        Binary_Tree.Pre_order_traverseTree(new T_TreeNode(5));
        Assert.Equal(["T_TreeNode"], _world.Log.Lines);
    }

    [Fact]
    public void The_demonstration_lays_out_eleven_cubes_from_the_top()
    {
        _world.Resources.Register("Prefabs/Cube", w => new SceneObject(w, "Cube"));
        // The template is set before the tick, in which the cubes are laid out. The global::
        // prefix is needed because inside this namespace Frame alone means Lanefall.Frame.
        var demo = new SceneObject(_world, "Demo").AddComponent<global::Frame.Tree>();
        demo.cube = _world.Resources.Load("Prefabs/Cube");

        _world.Tick(1f / 60f);

        var cubes = _world.Roots.Where(o => o.Name == "Cube(Clone)").Select(o => o.Transform.Position).ToList();
        Assert.Equal(11, cubes.Count);
        Assert.Equal(new Vector3(0, 40, 0), cubes[0]);
        Assert.Equal(new Vector3(-3, 38, 0), cubes[1]); // laid out depth first: the left child comes next
        Assert.Contains(new Vector3(2, 38, 0), cubes);
        Assert.Equal(["1", "(0.00, 40.00, 0.00)", "1", "(-3.00, 38.00, 0.00)"], _world.Log.Lines.Take(4));
    }

    [Fact]
    public void Printing_without_a_template_only_logs()
    {
        CTree.cube = null;
        CTree.printTree(Node(4), new Vector3(1, 2, 3));
        Assert.Equal(["4", "(1.00, 2.00, 3.00)"], _world.Log.Lines);
        Assert.Null(global::Frame.Tree.Create(null, Vector3.Zero));
    }
}

/// <summary>
/// Tests in one collection already run one after another; DisableParallelization also keeps other
/// collections from running beside them and touching the statics.
/// </summary>
[CollectionDefinition(nameof(TreeStatics), DisableParallelization = true)]
public sealed class TreeStatics;
