/// <summary>Marks the mod that is a group of mods.</summary>
public interface IModGroup
{
}
