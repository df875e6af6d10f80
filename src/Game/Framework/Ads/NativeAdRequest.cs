/*
 * Polls NativeAdController once a second from Start until an ad is available, renders and shows it
 * once, then stops; OnDestroy hides it again.
 */
using System.Collections;

/// <summary>Shows the native overlay ad while the screen holding this request exists.</summary>
public sealed class NativeAdRequest : Behaviour
{
    protected internal override void Start() => StartCoroutine(ShowWhenLoaded());

    private static IEnumerator ShowWhenLoaded()
    {
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            // Singleton is read afresh on each pass, so a controller that wakes after this screen
            // is still found.
            var controller = NativeAdController.Singleton;
            if (controller is not null && Object.Exists(controller.GameObject) && controller.IsAdAvailable)
            {
                controller.RenderAd();
                controller.ShowAd();
                yield break;
            }
            yield return wait;
        }
    }

    protected internal override void OnDestroy()
    {
        var controller = NativeAdController.Singleton;
        if (controller is not null && Object.Exists(controller)) controller.HideAd();
    }
}
