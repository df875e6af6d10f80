namespace Quillmar.Vehicles.Network;

/// <summary>A buffered state with its time stamps and its blend.</summary>
public interface ISnapshot<T> where T : struct, ISnapshot<T>
{
    double RemoteTime { get; set; }
    double LocalTime { get; set; }
    static abstract T Interpolate(T from, T to, double t);
}
