public sealed partial class ContentDeliverySetup
{
    /// <summary>One delivery environment: its service name and a bucket per platform.</summary>
    [Serializable]
    public sealed class DeliveryEnvironment
    {
        internal string _name = "";
        internal DeliveryPlatform[] _platforms = [];

        public string Name => _name;
        public IReadOnlyList<DeliveryPlatform> Platforms => _platforms;
    }
}
