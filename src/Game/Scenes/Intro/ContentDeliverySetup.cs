/*
 * Awake copies the serialized production environment's name, the running platform's bucket and the
 * badge into the static ContentDeliveryManager. The lowest possible execution order puts it ahead
 * of other behaviours' Awake, so they find these values in place. A platform without a bucket is
 * logged and doesn't stop the start-up.
 */
using Platform.Content;
using Platform.Services;

/// <summary>Points content delivery at this build's environment, bucket and badge before anything touches content.</summary>
[ExecutionOrder(int.MinValue)]
public sealed partial class ContentDeliverySetup : Behaviour
{
    internal string _badge = "";
    internal DeliveryEnvironment _prod = new();

    public EnvironmentTypes EnvironmentType => EnvironmentTypes.Prod;
    public DeliveryEnvironment Environment => _prod;
    public string EnvironmentName => _prod.Name;
    public string Badge => _badge;

    /// <summary>The bucket of the running platform; throws when the environment lists none for it.</summary>
    public string BucketId
    {
        // The first entry for the platform wins if it is listed twice; an empty list ends in the
        // exception.
        get
        {
            var platform = Application.Platform;
            foreach (var p in _prod.Platforms)
                if (p.Platform == platform) return p.BucketId;
            throw new InvalidOperationException($"The environment '{_prod.Name}' has no bucket for {platform}.");
        }
    }

    protected internal override void Awake()
    {
        // The name is set outside the try, so it stays set even when the bucket lookup fails.
        ContentDeliveryManager.EnvironmentName = _prod.Name;
        try
        {
            // The lookup runs before the assignment, so if it throws, neither bucket nor badge is
            // assigned here.
            ContentDeliveryManager.BucketId = BucketId;
            ContentDeliveryManager.Badge = _badge;
            Log.Info($"Content runtime path: {ContentSystem.RuntimePath}; environment: {ContentDeliveryManager.EnvironmentName}; " +
                     $"bucket: {ContentDeliveryManager.BucketId}; badge: {ContentDeliveryManager.Badge}; configured: {ContentDeliveryManager.IsConfigured}", this);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"ContentDeliveryManager could not be set up for the platform {Application.Platform}.", this);
            Log.Exception(e, this);
        }
    }
}
