/*
 * Starts the game services from a coroutine and turns on analytics collection only after they have
 * started successfully.
 */
using System.Collections;
using Platform.Services;

namespace Quillmar.Analytics;

/// <summary>Starts the game services in production and then analytics collection.</summary>
public sealed class AnalyticsManager : Behaviour
{
    public const string EnvironmentName = "production";

    protected internal override void Start() => StartCoroutine(Initialize());

    private IEnumerator Initialize()
    {
        var start = GameServices.InitializeAsync(EnvironmentName);
        yield return start;
        // The wait also ends when the start fails or is cancelled, so success is checked before
        // collection begins.
        if (!start.IsCompletedSuccessfully)
        {
            Log.Error($"Game services did not start: {start.Exception?.GetBaseException().Message}", this);
            yield break;
        }
        Platform.Services.Analytics.StartDataCollection();
    }
}
