/*
 * Gives static access to one game's shared objects while keeping none of them in static fields.
 * Each property forwards to the Entries of the current GameContext, so the same call reaches
 * another set once that context changes. An object entry is null until something assigns it, so
 * readers such as Var.GetDailyRewards go through a null check and a fallback.
 */
using Kalder.Content;
using Kalder.HeadsUp;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Missions;
using Kalder.Sdk;

namespace Kalder.Core;

/// <summary>The scene's single objects; each registers itself when it is created.</summary>
public static class The
{
    /// <summary>The entries of one game (its context holds them).</summary>
    public sealed class Entries
    {
        public GameLogic? gameLogic;
        public IGameUI? gameUI;
        public World? world;
        public ResourceManager? resources;
        public GameCamera? camera;
        public MissionController? missionController;
        public KalderPurchaser? purchaser;
        public Puck? puck;
        public TutorialObject? tutorial;
        public Player? player;
        /// <summary>
        /// Starts empty rather than null, so it can be looped over before any opponent is added.
        /// </summary>
        public List<Opponent> opponents = new();
        public ArenaEnvironmentController? arenaController;
    }

    /// <summary>
    /// Looked up on every access; a copy cached in a static field would keep serving the old game
    /// after a context change.
    /// </summary>
    private static Entries E => GameContext.Current.scene;

    public static GameLogic? gameLogic { get => E.gameLogic; set => E.gameLogic = value; }
    public static IGameUI? gameUI { get => E.gameUI; set => E.gameUI = value; }
    public static World? world { get => E.world; set => E.world = value; }
    public static ResourceManager? resources { get => E.resources; set => E.resources = value; }
    public static GameCamera? camera { get => E.camera; set => E.camera = value; }
    public static MissionController? missionController { get => E.missionController; set => E.missionController = value; }
    public static KalderPurchaser? purchaser { get => E.purchaser; set => E.purchaser = value; }
    public static Puck? puck { get => E.puck; set => E.puck = value; }
    public static TutorialObject? tutorial { get => E.tutorial; set => E.tutorial = value; }
    public static Player? player { get => E.player; set => E.player = value; }
    public static List<Opponent> opponents { get => E.opponents; set => E.opponents = value; }
    public static ArenaEnvironmentController? arenaController { get => E.arenaController; set => E.arenaController = value; }

    /// <summary>Forgets every scene-bound entry (a new engine core for the game; a scene load replaces them anyway).</summary>
    public static void ClearSceneEntries()
    {
        var e = E;
        e.gameLogic = null; e.gameUI = null; e.world = null; e.resources = null; e.camera = null;
        // The purchaser is not reset here, so it outlives this call.
        e.missionController = null; e.puck = null; e.tutorial = null; e.player = null; e.arenaController = null;
        // A new list instead of Clear(): code still looping over the old one keeps its contents
        // undisturbed.
        e.opponents = new List<Opponent>();
    }
}
