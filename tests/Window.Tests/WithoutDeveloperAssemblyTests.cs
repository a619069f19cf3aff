/*
 * Launches the game as a child process from a temporary copy of its build folder that lacks one
 * assembly's files, then checks the exit code, the error output and, for the splash, a picture.
 * PlayersCopy makes the folder and RunCopy starts the game from it; a test that makes a copy
 * deletes it in a finally block, even when an assertion fails. The reference check needs no copy,
 * as it reads the built assembly's own metadata.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;

namespace Quarry.Window.Tests;

/// <summary>
/// A player's copy of the game has no developer assembly: the game runs without it, and only the developer
/// switches ask for it (and say so when it is missing).
/// </summary>
[Collection(WindowCollection.Name)]
public class WithoutDeveloperAssemblyTests(VirtualScreen screen)
{
    private const string Developer = "Quarry.Developer";

    /// <summary>A copy of the built game's folder without the developer assembly.</summary>
    private static string PlayersCopy()
    {
        string built = Path.GetDirectoryName(GameRun.GamePath)!;
        string copy = Path.Combine(Path.GetTempPath(), $"quarry-players-copy-{Guid.NewGuid():N}");
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetFileName(file);
            // The added dot limits the match to names such as Quarry.Developer.dll;
            // Quarry.DeveloperX.dll would still be copied.
            if (name.StartsWith(Developer + ".", StringComparison.Ordinal)) continue;
            string to = Path.Combine(copy, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    private static GameRun RunCopy(string copy, string? display, string args, int screenshotFrame = 0)
    {
        ProcessStartInfo start = GameRun.StartInfo(display, args);
        // Replaces the arguments but keeps the other start settings; the quotes hold a path with
        // spaces together.
        start.Arguments = $"\"{Path.Combine(copy, "Quarry.dll")}\" {args}";
        return GameRun.Run(start, screenshotFrame);
    }

    [Fact]
    public void The_executable_does_not_reference_the_developer_assembly()
    {
        var context = new AssemblyLoadContext("game", isCollectible: true);
        try
        {
            using FileStream exe = File.OpenRead(GameRun.GamePath);
            Assembly game = context.LoadFromStream(exe);
            // Lists only references recorded in the manifest, so an assembly loaded by name at run
            // time would not show here.
            Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == Developer);
        }
        finally { context.Unload(); }
    }

    [Fact]
    public void A_developer_switch_without_the_developer_assembly_says_what_is_missing()
    {
        string copy = PlayersCopy();
        try
        {
            // A start without a display ends with exit code 1, so the 2 expected below tells this
            // refusal apart from that one.
            GameRun run = RunCopy(copy, display: null, "--scene demo --frames 5");
            Assert.True(run.ExitCode == 2, run.ToString());
            Assert.Contains("developer assembly", run.Errors);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    [WindowFact]
    public void The_game_starts_on_its_splash_without_the_developer_assembly()
    {
        string copy = PlayersCopy();
        try
        {
            // The picture's frame must not exceed the frame count, or the game would close before
            // reaching it.
            GameRun run = RunCopy(copy, screen.Display, "--frames 30", screenshotFrame: 30);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("Unhandled exception", run.Errors);
            Picture shot = run.Screenshot ?? throw new Xunit.Sdk.XunitException("no screenshot was saved\n" + run);
            Assert.True(shot.Detail() > 0.01, $"the splash is blank (detail {shot.Detail():F3})");
        }
        finally { Directory.Delete(copy, recursive: true); }
    }
}
