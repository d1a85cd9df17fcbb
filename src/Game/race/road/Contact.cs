namespace Overtake.Game;

/// <summary>A seam pair of one mesh: a vertex at its start and the vertex one mesh length further along the axis.</summary>
public struct Contact
{
    public int Index1;
    public int Index2;

    public Contact(int index1, int index2)
    {
        Index1 = index1;
        Index2 = index2;
    }
}
