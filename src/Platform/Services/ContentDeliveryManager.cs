using Platform.Core;

namespace Platform.Services;

/// <summary>Content-delivery settings of the running app: environment, bucket and badge (a documented singleton).</summary>
public static class ContentDeliveryManager
{
    static ContentDeliveryManager() => EngineLoop.AddResetHook(() => { EnvironmentName = ""; BucketId = ""; Badge = ""; });

    public static string EnvironmentName { get; set; } = "";
    public static string BucketId { get; set; } = "";
    public static string Badge { get; set; } = "";

    /// <summary>True once an environment and a bucket are set.</summary>
    public static bool IsConfigured => EnvironmentName.Length > 0 && BucketId.Length > 0;
}
