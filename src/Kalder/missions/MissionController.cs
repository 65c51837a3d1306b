using Kalder.Engine;

namespace Kalder;

/// <summary>Keeps the three missions of the scene and the flags the match sets for them.</summary>
public partial class MissionController : Behaviour
{
    public bool gameWon;
    public bool flawlessVictory;
    public int bombsHit;

    protected override void Awake() => The.missionController = this;

    // The progress is part of the save record and comes in with it.
    public virtual void LoadMissionProgress() { }

    public virtual void SaveMissionProgress() => Var.Save();
}
