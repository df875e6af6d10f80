namespace Quillmar.Pellux.Backend;

/// <summary>The answer of one connection attempt, filled in when the attempt's routine ends.</summary>
public sealed class ConnectAttempt
{
    public bool Connected { get; set; }
}
