using System.Runtime.CompilerServices;

namespace Kalder.Tests;

/// <summary>
/// The game context of the tests that do not make their own: the game's rules read their state from a
/// context, as in a running game. Tests that play a scene or touch the save file make their own
/// (<see cref="Save.SaveTestFolder"/>, <see cref="Match.WorldScene"/>) and put this one back on dispose.
/// </summary>
internal static class TestGame
{
    public static GameContext shared { get; private set; } = null!;

    [ModuleInitializer]
    internal static void Create() => shared = new GameContext();
}
