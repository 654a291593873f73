namespace Frame;

public class GraphNode
{
    protected List<GraphNode> CloseNode = [];
    protected Graph m_Graph;

    public GraphNode(Graph graph) => m_Graph = graph;

    public List<GraphNode> closeNode => CloseNode;
    public int NodeCount => CloseNode.Count;
    public Graph Graph => m_Graph;

    public virtual bool AddCloseNode(GraphNode? node)
    {
        if (node is null || CloseNode.Contains(node)) return false;
        CloseNode.Add(node);
        return true;
    }

    public virtual bool RemoveCloseNode(GraphNode? node) => node is not null && CloseNode.Remove(node);

    /// <summary>Drops the links back to this node from the nodes it links to; its own links stay.</summary>
    public virtual bool RemoveSelf()
    {
        foreach (var n in CloseNode.ToArray()) n.RemoveCloseNode(this);
        return true;
    }
}
