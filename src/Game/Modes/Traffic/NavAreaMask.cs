/// <summary>A set of navigation areas, by bit; all areas by default.</summary>
[Serializable]
public sealed class NavAreaMask
{
    public int mask = -1;
}
