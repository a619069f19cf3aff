using Quarry.Engine;

namespace Quarry.Game;

/// <summary>
/// The remote-configuration and analytics service, kept across scene loads. For now it holds the banner
/// flag the hunt reads and writes each analytics event to the log; fetching remote values and the event
/// file come with the online services.
/// </summary>
public class FirebaseManager : Behaviour
{
    /// <summary>The living service, or null while none exists (the hunt then skips its events).</summary>
    public static FirebaseManager? Instance;

    /// <summary>The menu shows an adaptive banner, and the hunt swaps it for the normal one.</summary>
    public bool isAdaptiveBanner;

    protected override void OnCreate()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Sends a named event without parameters.</summary>
    public void LogCustomEvent(string eventName) => Log.Info("Analytics event: " + eventName);
}
