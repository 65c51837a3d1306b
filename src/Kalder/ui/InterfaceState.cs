using System.Runtime.CompilerServices;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Gui;

/// <summary>The interface's part of a game: the menus' registry and the shapes the widgets share. The game context holds it.</summary>
public sealed class InterfaceState
{
    /// <summary>The current game's.</summary>
    public static InterfaceState Current => GameContext.Current.Part<InterfaceState>();

    public MenuScreen? activeScreen, currentMenu;
    /// <summary>The menu screens, in the order of the scene hierarchy.</summary>
    public readonly List<MenuScreen> screens = new();
    /// <summary>Runs the menus' screen sequences; kept across scene loads.</summary>
    public Behaviour? sequenceHost;
    public Sprite? widgetCircle;
    /// <summary>How the arena screen opens next, as its controller asks.</summary>
    public bool arenaShowsLater, arenaOpensWithoutUI;
    /// <summary>The exit status the screen named at launch asks for.</summary>
    public int launchScreenExit;
    /// <summary>Where each animated element rests, kept as long as the element.</summary>
    internal readonly ConditionalWeakTable<RectTransform, UiAnimations.Rest> animationRests = new();
}
