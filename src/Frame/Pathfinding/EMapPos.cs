namespace Frame;

/// <summary>One grid cell of a search: its coordinates and the cell it was reached from.</summary>
public sealed class EMapPos
{
    /// <summary>Index into the map's outer list (the row).</summary>
    public int x;

    /// <summary>Index into a row.</summary>
    public int y;

    public EMapPos? Father;
    public EMapPos? Child;

    public EMapPos() { }

    public EMapPos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public override string ToString() => $"({x}, {y})";
}
