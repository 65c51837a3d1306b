using Kalder.Core;

namespace Kalder.Missions;

/// <summary>
/// One mission of the catalogue: a tracker for each difficulty it can run at. Its <see cref="name"/> is its
/// identity in the save record; the trackers hold this scene's progress, loaded from the record at scene start.
/// </summary>
public partial class Mission
{
    public enum MissionDifficulty
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    public class MissionDifficultyXNumbers : Dictionary<MissionDifficulty, MissionTracker?>
    {
    }

    /// <summary>(fraction done, amount done, amount required).</summary>
    public readonly record struct Progress(float fraction, int completedAmount, int requiredAmount)
    {
        public bool complete => completedAmount >= requiredAmount;
    }

    public string name = "";
    public MissionDifficultyXNumbers missionDifficultyXNumbers = new();

    public Mission() { }
    public Mission(string name) { this.name = name; }

    /// <summary>The three difficulties with no trackers, as a fresh asset starts.</summary>
    public void Reset()
    {
        missionDifficultyXNumbers = new();
        foreach (var d in Enum.GetValues<MissionDifficulty>()) missionDifficultyXNumbers[d] = null;
    }

    public bool RunsAt(MissionDifficulty d) => missionDifficultyXNumbers.GetValueOrDefault(d) != null;

    public MissionTracker Tracker(MissionDifficulty d) =>
        missionDifficultyXNumbers.GetValueOrDefault(d) ?? throw new ArgumentException($"Mission {name} has no {d} tracker", nameof(d));

    public void LoadProgress(GameServices services, MissionDifficulty d)
    {
        var status = services.saveData.missionInfo.missionProgress.GetValueOrDefault(d);
        Tracker(d).LoadProgress(status?.completedAmount ?? 0);
    }

    /// <summary>Counts the finished match into the tracker and writes its progress into the record.</summary>
    public void SaveProgress(GameServices services, MissionDifficulty d, bool save)
    {
        var tracker = Tracker(d);
        tracker.TrackProgress(services.missionController?.counts ?? new MissionCounts());
        var progress = services.saveData.missionInfo.missionProgress;
        if (progress.GetValueOrDefault(d) is { } status && status.missionName == name) status.completedAmount = tracker.completedAmount;
        else progress[d] = new Var.MissionStatus(tracker.completedAmount, name);
        if (save) services.Save();
    }

    public void SetDontTrack(MissionDifficulty d) => Tracker(d).SetDontTrack();
    public void ResetProgress(MissionDifficulty d) => Tracker(d).ResetProgress();
    public Progress GetProgress(MissionDifficulty d) => Tracker(d).GetProgress();
    public string GetLocalizedMissionDescription(MissionDifficulty d) => Tracker(d).GetLocalizedMissionDescription();
    public int GetCoinReward(MissionDifficulty d) => Tracker(d).coinReward;

    public override string ToString() => name;
}
