public sealed partial class ContentDeliverySetup
{
    /// <summary>The bucket one platform's builds take their content from.</summary>
    [Serializable]
    public sealed class DeliveryPlatform
    {
        internal RuntimePlatform _platform;
        internal string _bucketId = "";

        public RuntimePlatform Platform => _platform;
        public string BucketId => _bucketId;
    }
}
