public sealed partial class ContentDeliverySetup
{
    /// <summary>The delivery environments a build can use.</summary>
    public enum EnvironmentTypes
    {
        Dev = 0,
        Beta = 1,
        Prod = 2,
    }
}
