using System.Runtime.CompilerServices;

namespace Kalder.Tests;

/// <summary>
/// The game context of the tests that do not make their own: the game's rules read their state from a
/// context, as in a running game. Test classes run side by side, each test on one thread, so each
/// thread gets its own shared context the first time one of its tests reads it. Tests that play a
/// scene or touch the save file make their own (<see cref="Save.SaveTestFolder"/>,
/// <see cref="Match.WorldScene"/>) and put the thread's one back on dispose.
/// </summary>
internal static class TestGame
{
    [ModuleInitializer]
    internal static void Create() => GameContext.threadDefault = () => new GameContext();
}
