namespace Kalder;

public partial class Mission
{
    public enum MissionDifficulty
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }
}
