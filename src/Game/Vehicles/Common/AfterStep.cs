namespace Quillmar.Vehicles;

// Components that must act once the physics engine has simulated a step keep one routine
// waiting on this; a fresh routine per step would allocate in every step of every car.
internal static class AfterStep
{
    internal static readonly WaitForFixedUpdate Wait = new();
}
