using System.Globalization;
using Quarry.Engine;

namespace Quarry.Game.Services;

/// <summary>A second event logger for events named by mode, species, status and level. Kept across scene loads; the latest one made is <see cref="instance"/>.</summary>
public class FireBaseHandler : Behaviour
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "the long-lived event logger is found through its first instance; later copies remove themselves")]
    public static FireBaseHandler? instance;

    protected override void OnCreate()
    {
        SceneObject.SurviveSceneLoads();
        instance = this;
    }

    /// <summary>Sends the event modeName_dinoName_levelStatus_levelNo.</summary>
    public void LogCustomEvent(string modeName, string dinoName, string levelStatus, int levelNo)
    {
        string eventName = modeName + "_" + dinoName + "_" + levelStatus + "_" + levelNo.ToString(CultureInfo.InvariantCulture);
        Log.Info(eventName);
        FirebaseManager.Send(eventName);
    }
}
