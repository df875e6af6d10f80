/// <summary>Puts its category in front of the keys of the mods on its object and below it (up to a nearer category).</summary>
public sealed class ModCategory : Behaviour
{
    internal string _category = "";

    public string Category => _category ?? "";
}
