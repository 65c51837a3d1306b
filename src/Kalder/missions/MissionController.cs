using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Services;
using Kalder.Gui;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Missions;

/// <summary>
/// Keeps the three running missions of the scene (one per difficulty), the counts of the match and the way to
/// the big reward.
///
/// Rules:
/// - The first missions of a difficulty follow its preset list in order; after it, a uniform random pick from the
///   whole catalogue (a running or just-completed mission may come again).
/// - A saved mission the catalogue lacks, or one whose progress is beyond its required amount, is replaced by a
///   fresh mission of that difficulty (logged), so no mission is stuck or unending.
/// - A completed mission pays its coins, then is replaced at once; the replacement ignores the rest of this match.
/// - A mission completed while the big reward is cooling down pays coins but does not count towards it.
/// - The cooldown runs on the local clock. A clock set back (the reward taken "in the future") restarts the
///   cooldown from now, so it never lasts longer than <see cref="PelloraGameConfig.hoursBetweenBigRewards"/>.
/// </summary>
public partial class MissionController : GameBehaviour
{
    public class MissionList
    {
        public List<Mission> missions = new();
    }

    public class MissionPreset : Dictionary<Mission.MissionDifficulty, MissionList>
    {
    }

    public class DifficultyXMission : Dictionary<Mission.MissionDifficulty, Mission>
    {
    }

    public List<Mission> allMissions = new();
    public MissionPreset missionPreset = new();
    public DifficultyXMission currentMissions = new();

    private PelloraGameConfig Config => services.gameConfig;

    protected override void Awake()
    {
        services.missionController = this;
        FollowMatch(services.matchEvents);
        UseCatalogue(MissionCatalogue.LoadShipped());
    }

    protected override void OnDestroy() => followed.Dispose();

    /// <summary>Takes the catalogue's missions and presets, and its big rewards where the registry has none.</summary>
    public void UseCatalogue(MissionCatalogue catalogue)
    {
        allMissions = catalogue.missions;
        missionPreset = new MissionPreset();
        foreach (var d in Enum.GetValues<Mission.MissionDifficulty>())
            missionPreset[d] = new MissionList { missions = catalogue.presets.GetValueOrDefault(d) ?? new List<Mission>() };
        var resources = services.resources;
        if (resources != null && resources.missionBigRewards.Count == 0) resources.missionBigRewards.AddRange(catalogue.bigRewards);
    }

    private Var.MissionInfo Info => services.saveData.missionInfo;

    public Mission? GetCurrentMission(Mission.MissionDifficulty d) => currentMissions.GetValueOrDefault(d);

    public Mission.Progress GetCurrentMissionProgress(Mission.MissionDifficulty d) =>
        GetCurrentMission(d)?.GetProgress(d) ?? new Mission.Progress(0f, 0, 1);

    /// <summary>The running missions from the save record; called when the scene starts.</summary>
    public virtual void LoadMissionProgress()
    {
        currentMissions = new DifficultyXMission();
        bool changed = RepairClock();
        var info = Info;
        foreach (var d in Enum.GetValues<Mission.MissionDifficulty>())
        {
            var status = info.missionProgress.GetValueOrDefault(d);
            if (status == null)
            {
                CreateNewMission(d, false);
                changed = true;
                continue;
            }
            var mission = GetMissionName(status.missionName);
            string? fault = mission == null ? $"is not in the catalogue"
                : !mission.RunsAt(d) ? $"does not run at {d}"
                : status.completedAmount < 0 || status.completedAmount > mission.Tracker(d).requiredAmount
                    ? $"has progress {status.completedAmount} of {mission.Tracker(d).requiredAmount}" : null;
            if (fault != null)
            {
                CreateNewMission(d, false);
                Debug.LogWarning($"Saved {d} mission \"{status.missionName}\" {fault}; a new mission \"{currentMissions[d].name}\" replaces it");
                changed = true;
                continue;
            }
            mission!.LoadProgress(services, d);
            currentMissions[d] = mission;
        }
        if (changed) services.Save();
    }

    /// <summary>A reward time later than now can only come from a clock set back; the cooldown starts again from now.</summary>
    private bool RepairClock()
    {
        var now = GameClock.Now;
        if (Info.bigRewardTakenOn <= now) return false;
        Debug.LogWarning($"The big reward was taken on {Info.bigRewardTakenOn:u}, after the clock's {now:u}; its cooldown starts from now");
        Info.bigRewardTakenOn = now;
        return true;
    }

    /// <summary>Counts the match into every running mission and saves once; called by the scene restart.</summary>
    public virtual void SaveMissionProgress()
    {
        foreach (var (d, mission) in currentMissions) mission.SaveProgress(services, d, false);
        services.Save();
    }

    public Mission? GetMissionName(string? missionName) => allMissions.FirstOrDefault(m => m.name == missionName);

    /// <summary>The next mission of <paramref name="d"/> with a fresh status: the preset's next entry, else a random one.</summary>
    public (Mission mission, Var.MissionStatus status) GetNewMission(Mission.MissionDifficulty d)
    {
        int n = Info.completedMissions.GetValueOrDefault(d);
        var preset = missionPreset.GetValueOrDefault(d)?.missions ?? new List<Mission>();
        var mission = n >= 0 && n < preset.Count ? preset[n] : Rand.Shuffled(allMissions.Where(m => m.RunsAt(d))).First();
        return (mission, new Var.MissionStatus(0, mission.name));
    }

    public Mission CreateNewMission(Mission.MissionDifficulty d, bool save)
    {
        var (mission, status) = GetNewMission(d);
        mission.ResetProgress(d);
        Info.missionProgress[d] = status;
        if (save) services.Save();
        currentMissions[d] = mission;
        return mission;
    }

    /// <summary>(available, time left): the big reward can be earned again once its cooldown is over.</summary>
    public (bool available, TimeSpan remaining) TimeUntilBigReward()
    {
        var now = GameClock.Now;
        var cooldown = TimeSpan.FromHours(Config.hoursBetweenBigRewards);
        var due = GameClock.AddHours(Info.bigRewardTakenOn, Config.hoursBetweenBigRewards);
        if (due <= now) return (true, TimeSpan.Zero);
        var left = due - now;
        return (false, left > cooldown ? cooldown : left);
    }

    /// <summary>Whether the big reward is waiting: available, and enough missions completed towards it.</summary>
    public static bool BigRewardDue(GameServices services) =>
        Var.MissionBigRewardAvailable(services.saveData, services.gameConfig) && services.saveData.missionInfo.missionsCompletedTowardsBigReward >= services.gameConfig.completedMissionsForBigReward;

    /// <summary>Pays a completed mission from <paramref name="coinPosition"/> and replaces it; called by its card.</summary>
    public Coroutine MissionComplete(Mission mission, Mission.MissionDifficulty d, Vector3 coinPosition) =>
        StartCoroutine(MissionCompleteSequence(mission, d, coinPosition));

    private IEnumerator MissionCompleteSequence(Mission mission, Mission.MissionDifficulty d, Vector3 coinPosition)
    {
        var ui = GameUI.current;
        if (ui != null) yield return ui.StartCoroutine(ui.UICoinFlyAnimation(coinPosition, true, mission.GetCoinReward(d), 0.4f, true));
        else services.wallet.AddPending(mission.GetCoinReward(d), false);
        // the coins and the completion they pay for are one write
        services.SaveOnce(() =>
        {
            services.gameLogic?.FinishFieldCoinGathering();
            BookCompletion(d);
        });
    }

    /// <summary>The record's side of a paid mission: the counts, then a new mission that this match does not count for.</summary>
    public void BookCompletion(Mission.MissionDifficulty d)
    {
        var info = Info;
        if (Var.MissionBigRewardAvailable(services.saveData, services.gameConfig)) info.missionsCompletedTowardsBigReward++;
        info.overallCompletedMissions++;
        info.completedMissions[d] = info.completedMissions.GetValueOrDefault(d) + 1;
        var next = CreateNewMission(d, true);
        next.SetDontTrack(d);
        next.SaveProgress(services, d, true);
    }
}
