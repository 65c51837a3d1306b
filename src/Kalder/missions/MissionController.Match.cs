namespace Kalder;

public partial class MissionController
{
    // Counters the match feeds for the missions.
    public int throwsDone;
    public int blocksDestroyed;
    public int coinsEarned;
    public bool enemyTouchedPuck;
    public int timesMjolnirAcquired;
    public int kickedOutOpponents;
    public int kickedOutBosses;
    public List<int> opponentsInThisLevel = new();
}
