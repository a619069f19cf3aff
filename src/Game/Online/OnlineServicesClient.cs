using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Our services client: remote values from a document source, analytics in a JSON-lines log and crash
/// reports, all kept in the player's data folder. Its dependency is that folder: without a place to
/// write, the client does not start.
/// </summary>
public sealed class OnlineServicesClient : IServicesClient
{
    /// <summary>Names an http or https address to fetch the remote values from instead of the document shipped with the game.</summary>
    public const string RemoteConfigUrlVariable = "QUARRY_REMOTE_CONFIG_URL";

    private readonly string _dataFolder;
    private readonly ICrashReporter _crashReporter;

    public OnlineServicesClient(string dataFolder, IRemoteValues remoteValues, IAnalytics analytics, ICrashReporter crashReporter)
    {
        _dataFolder = dataFolder;
        RemoteValues = remoteValues;
        Analytics = analytics;
        _crashReporter = crashReporter;
    }

    /// <summary>
    /// The client for this run: the running engine's data folder, the remote values from where the setting
    /// says, and the crash reports of the writer the program started (when it did).
    /// </summary>
    public static OnlineServicesClient CreateDefault()
    {
        string folder = Runtime.Current?.Options.DataFolder ?? DataFolder.Path;
        IRemoteDocumentSource source = ChooseSource(Environment.GetEnvironmentVariable(RemoteConfigUrlVariable), ShippedDocumentSource.DefaultPath, PlatformServices.Http);
        ICrashReporter crashes = CrashReportWriter.Watching ?? new CrashReportWriter(folder);
        return new OnlineServicesClient(folder, new RemoteValuesClient(source), new AnalyticsLog(folder), crashes);
    }

    /// <summary>A studio server when the setting names a usable address; otherwise, and for a setting that is not one, the shipped document.</summary>
    internal static IRemoteDocumentSource ChooseSource(string? setting, string shippedPath, IHttpClient http)
    {
        if (string.IsNullOrWhiteSpace(setting)) return new ShippedDocumentSource(shippedPath);
        if (Uri.TryCreate(setting.Trim(), UriKind.Absolute, out Uri? address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
            return new HttpDocumentSource(address, http);
        Log.Error($"{RemoteConfigUrlVariable} is '{setting}', which is not an http or https address; the remote values shipped with the game are used instead.");
        return new ShippedDocumentSource(shippedPath);
    }

    public IRemoteValues RemoteValues { get; }

    public IAnalytics Analytics { get; }

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(_dataFolder);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"Services: the data folder {_dataFolder} may not be written ({e.Message}).");
            return DependencyStatus.UnavailablePermission;
        }
        catch (Exception e)
        {
            Log.Error($"Services: the data folder {_dataFolder} cannot be made ({e.Message}).");
            return DependencyStatus.UnavailableOther;
        }
    });

    public void StartDefaultApp() => _crashReporter.Start();
}
