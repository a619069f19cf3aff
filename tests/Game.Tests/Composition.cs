using System.Runtime.CompilerServices;
using Quarry.Game.Online;

namespace Quarry.Game.Tests;

/// <summary>The tests run the game's own stand-ins behind the outside services, composed as the program's start-up does.</summary>
internal static class Composition
{
    [ModuleInitializer]
    internal static void ComposeTheStandIns() => StandInServices.Compose();
}
