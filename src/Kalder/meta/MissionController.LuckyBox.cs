namespace Kalder;

public partial class MissionController
{
    /// <summary>A lucky box was opened and collected in this scene (the mission trackers read it).</summary>
    public bool luckyBoxOpened;
}
