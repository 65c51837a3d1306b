namespace Kalder;

/// <summary>The scene's single objects; each registers itself when it is created.</summary>
public static class The
{
    public static GameLogic? gameLogic;
    public static GameUI? gameUI;
    public static World? world;
    public static ResourceManager? resources;
    public static GameCamera? camera;
    public static MissionController? missionController;
    public static KalderPurchaser? purchaser;
    public static Puck? puck;
    public static TutorialObject? tutorial;
    public static Player? player;
    public static List<Opponent> opponents = new();

    /// <summary>Forgets every scene-bound entry (tests; a scene load replaces them anyway).</summary>
    public static void ClearSceneEntries()
    {
        gameLogic = null; gameUI = null; world = null; resources = null; camera = null;
        missionController = null; puck = null; tutorial = null; player = null;
        opponents = new List<Opponent>();
    }
}
