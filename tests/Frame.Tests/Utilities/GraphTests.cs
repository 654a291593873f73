/*
 * Pins how Graph and GraphNode keep directed links: a node holds its outgoing neighbours in
 * closeNode, and the graph can add a link or remove a node. Each test builds its nodes on the
 * fresh graph of its own test instance.
 */
using Frame;

namespace Lanefall.Frame.Tests.Utilities;

public sealed class GraphTests
{
    private readonly Graph _graph = new();

    [Fact]
    public void A_link_is_added_once_and_only_one_way()
    {
        var a = new GraphNode(_graph);
        var b = new GraphNode(_graph);

        Assert.True(_graph.AddNode(a, b));
        // The link made through the graph is the same one the node itself checks, so adding it
        // again is refused, as is null.
        Assert.False(a.AddCloseNode(b));
        Assert.False(a.AddCloseNode(null));

        Assert.Equal([b], a.closeNode);
        Assert.Equal(0, b.NodeCount);
        Assert.Same(_graph, a.Graph);
    }

    [Fact]
    public void RemoveCloseNode_refuses_what_is_not_linked()
    {
        var a = new GraphNode(_graph);
        var b = new GraphNode(_graph);
        a.AddCloseNode(b);

        Assert.True(a.RemoveCloseNode(b));
        Assert.False(a.RemoveCloseNode(b));
        Assert.False(a.RemoveCloseNode(null));
    }

    [Fact]
    public void Removing_a_node_drops_the_links_back_to_it_and_keeps_its_own()
    {
        var a = new GraphNode(_graph);
        var b = new GraphNode(_graph);
        var c = new GraphNode(_graph);
        var other = new GraphNode(_graph);
        a.AddCloseNode(b);
        a.AddCloseNode(c);
        // A link to itself counts as a link back to the removed node, so it disappears from a's
        // own list while b and c stay.
        a.AddCloseNode(a);
        b.AddCloseNode(a);
        c.AddCloseNode(a);
        c.AddCloseNode(other);

        Assert.True(_graph.Remove(a));

        Assert.Empty(b.closeNode);
        Assert.Equal([other], c.closeNode);
        Assert.Equal([b, c], a.closeNode);
    }

    [Fact]
    public void The_start_node_is_stored()
    {
        var a = new GraphNode(_graph);
        _graph.SetStartNode(a);
        _graph.Iteration();
        Assert.Same(a, _graph.StartNode);
        // Neither constructing a node with the graph nor making it the start node enters it in
        // AllNode.
        Assert.Empty(_graph.AllNode);
    }
}
