using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

/// <summary>Starts crash reporting on its first frame, online or not: once the services client passes its check, every unhandled exception leaves a report.</summary>
public class FirebaseCrashlytics : Behaviour
{
    private IServicesClient? _client;

    protected override void OnFirstFrame()
    {
        _client = PlatformServices.Services;
        Task<DependencyStatus> check;
        try
        {
            check = _client.CheckDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<DependencyStatus>(e);
        }
        FrameHandOff.When(check, OnDependenciesChecked);
    }

    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        DependencyStatus status = FirebaseManager.StatusOf(check);
        if (status == DependencyStatus.Available)
        {
            _client!.StartDefaultApp();
            Log.Info("Firebase Successfully Initialized...");
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
        }
    }
}
