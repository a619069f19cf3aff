/*
 * Tests the start-up check and the start of crash reporting, first on the real
 * OnlineServicesClient and then through the FirebaseCrashlytics component. The client's check
 * depends on whether its data folder can be made, so those tests work with real paths under the
 * headless host's folder. The component test swaps in a FakeServicesClient with a set status and
 * runs engine frames to let the component act. The last test checks which paths the default client
 * is built with.
 */
using Quarry.Engine;
using Quarry.Game.Online;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Services;

public class ServicesClientTests : ServicesTest
{
    private sealed class CountingCrashReporter : ICrashReporter
    {
        public int Starts;
        public void Start() => Starts++;
    }

    /// <summary>
    /// Gives the client and its analytics log the same folder. The document source has no reply
    /// set, as these tests fetch nothing.
    /// </summary>
    private OnlineServicesClient Make(string folder, CountingCrashReporter crashes) =>
        new(folder, new RemoteValuesClient(new FakeDocumentSource()), new AnalyticsLog(folder), crashes);

    [Fact]
    public async Task TheCheckPassesWhenTheDataFolderCanBeMadeAndTheAppStartsCrashReporting()
    {
        var crashes = new CountingCrashReporter();
        OnlineServicesClient client = Make(DataFolder, crashes);
        Assert.Equal(DependencyStatus.Available, await client.CheckDependenciesAsync());
        Assert.True(Directory.Exists(DataFolder));
        client.StartDefaultApp();
        Assert.Equal(1, crashes.Starts);
    }

    [Fact]
    public async Task TheCheckFailsWhenTheDataFolderCannotBeMade()
    {
        Directory.CreateDirectory(DataFolder);
        // A file takes the place of the parent folder, so "inner" cannot be created beneath it on
        // any platform.
        string blocked = Path.Combine(DataFolder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        OnlineServicesClient client = Make(Path.Combine(blocked, "inner"), new CountingCrashReporter());
        Assert.NotEqual(DependencyStatus.Available, await client.CheckDependenciesAsync());
        Assert.Contains(Logs.Errors, l => l.StartsWith("Services: the data folder", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DependencyStatus.Available, 1, "Firebase Successfully Initialized...", false)]
    [InlineData(DependencyStatus.UnavailablePermission, 0, "Could not resolve all Firebase dependencies: UnavailablePermission", true)]
    public void TheCrashReporterComponentStartsReportingOnceTheCheckPasses(DependencyStatus status, int appStarts, string line, bool isError)
    {
        var client = new FakeServicesClient { Status = status };
        PlatformServices.Services = client;
        Reachability.IsReachable = false; // it starts offline too
        new SceneObject("Crashlytics").AddComponent<FirebaseCrashlytics>();
        // The component acts on the check's answer as frames run. Ten frames also leave room for a
        // repeated check, which the count of exactly one would catch.
        Host.RunFrames(10);
        Assert.Equal(1, client.Checks);
        Assert.Equal(appStarts, client.AppStarts);
        Assert.Contains(line, isError ? Logs.Errors : Logs.Infos);
    }

    [Fact]
    public void TheDefaultClientUsesTheEnginesDataFolder()
    {
        OnlineServicesClient client = OnlineServicesClient.CreateDefault();
        // The casts also check the concrete types, since they throw if the default client is built
        // from others.
        Assert.Equal(Path.Combine(DataFolder, AnalyticsLog.FileName), ((AnalyticsLog)client.Analytics).FilePath);
        Assert.Equal(ShippedDocumentSource.DefaultPath, ((RemoteValuesClient)client.RemoteValues).SourceAddress);
    }
}
