namespace Quillmar.Vehicles;

/// <summary>A car-data value that cannot be read; the message names the file and line.</summary>
public sealed class CarDataFormatException : FormatException
{
    public CarDataFormatException(string path, int line, string message) : base($"{path}:{line}: {message}")
    {
        Path = path;
        Line = line;
    }

    public string Path { get; }

    /// <summary>1-based line number (0 when the problem is not on one line).</summary>
    public int Line { get; }
}
