using System.Collections;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Gui;

namespace Kalder.Missions;

/// <summary>The three mission cards, easy on top. At the end of a match they animate one after another.</summary>
public class MissionUIHolder : Behaviour
{
    public const float GAP = 14f;
    public List<MissionInfoUI> missions = new();

    public static float Height => 3 * MissionInfoUI.HEIGHT + 2 * GAP;

    public static MissionUIHolder Build(Transform parent, float width, string name = "Missions")
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.transform).sizeDelta = new(width, Height);
        var holder = go.AddComponent<MissionUIHolder>();
        var top = new System.Numerics.Vector2(0.5f, 1f);
        float y = 0f;
        foreach (var d in Enum.GetValues<Mission.MissionDifficulty>())
        {
            var card = MissionInfoUI.Build(go.transform, d, width);
            ScreenParts.Place(card, top, top, new(0f, y), new(width, MissionInfoUI.HEIGHT));
            holder.missions.Add(card);
            y -= MissionInfoUI.HEIGHT + GAP;
        }
        return holder;
    }

    public void Refresh()
    {
        foreach (var card in missions) card.Refresh();
    }

    /// <summary>
    /// Starts each card's update, a second apart and two more after a completion; returns (any completed, the
    /// whole duration, when the first completion shows).
    /// </summary>
    public (bool anyCompleted, float duration, float firstCompletion) AnimateMissionUpdate()
    {
        float delay = 1f, firstCompletion = 0f;
        bool anyCompleted = false;
        foreach (var card in missions)
        {
            var (animated, completed) = card.UpdateMissionProgress(delay);
            if (animated) delay += 1f;
            if (completed)
            {
                delay += 2f;
                if (!anyCompleted) firstCompletion = delay - 2f;
            }
            anyCompleted |= completed;
        }
        return (anyCompleted, delay, firstCompletion);
    }

    /// <summary>The completed cards show their new missions.</summary>
    public IEnumerator UpdateNewMissions()
    {
        var running = missions.Where(c => c.completed).Select(c => c.StartCoroutine(c.RefreshMission())).ToList();
        foreach (var r in running) yield return r;
    }
}
