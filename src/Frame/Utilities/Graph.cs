namespace Frame;

/// <summary>A directed graph: each node keeps the nodes it links to.</summary>
public sealed class Graph
{
    public List<GraphNode> AllNode = [];
    public GraphNode? StartNode;

    public void SetStartNode(GraphNode? startNode) => StartNode = startNode;

    /// <summary>Links <paramref name="Parent"/> to <paramref name="node"/>, one way.</summary>
    public bool AddNode(GraphNode Parent, GraphNode? node)
    {
        ArgumentNullException.ThrowIfNull(Parent);
        return Parent.AddCloseNode(node);
    }

    public bool Remove(GraphNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.RemoveSelf();
    }

    /// <summary>No walk is defined yet.</summary>
    public void Iteration() { }
}
