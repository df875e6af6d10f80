/// <summary>A livery document that cannot be loaded; the layers in the editor are left as they were.</summary>
public sealed class LiveryDocumentException : Exception
{
    public LiveryDocumentException(string reason) : base("The livery document cannot be loaded: " + reason + ".") { }
}
