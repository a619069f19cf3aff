using System.Reflection;
using Quarry.Game.Scenes;

namespace Quarry;

/// <summary>
/// Loads the developer assembly (Quarry.Developer.dll, beside the game) and its run, by reflection: the game
/// does not reference it, so a player's copy without it starts all the same.
/// </summary>
internal static class DeveloperAssembly
{
    public const string FileName = "Quarry.Developer.dll";

    public static IDeveloperRun? Load(out string? error)
    {
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        error = null;
        if (!File.Exists(path))
        {
            error = $"this switch needs the developer assembly, and this copy of the game has none ({path} is missing)";
            return null;
        }
        try
        {
            Assembly developer = Assembly.LoadFrom(path);
            Type? run = Array.Find(developer.GetExportedTypes(), t => typeof(IDeveloperRun).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false });
            if (run != null && Activator.CreateInstance(run) is IDeveloperRun made) return made;
            error = $"{path} holds no developer run";
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException or TargetInvocationException or MissingMethodException)
        {
            error = $"the developer assembly could not be loaded: {e.Message}";
        }
        return null;
    }
}
