using Kalder.Engine;

namespace Kalder;

/// <summary>Keeps the three missions of the scene and the flags the match sets for them.</summary>
public partial class MissionController : Behaviour
{
    public bool gameWon;
    public bool flawlessVictory;
    public int bombsHit;
    public int loads, saves;

    protected override void Awake() => The.missionController = this;

    public virtual void LoadMissionProgress() => loads++;

    public virtual void SaveMissionProgress()
    {
        saves++;
        Var.Save();
    }
}
