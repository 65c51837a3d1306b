/*
 * Lays out the missions page once in Build and refills it from the saved state each time it opens.
 * Open runs the base opening, hides the level stage and then calls Refresh, which updates the
 * reward bar and the mission cards; the continue button goes back.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Gui;
using Kalder.Sdk;

namespace Kalder.Missions;

/// <summary>The three running missions and the big-reward bar, opened from the main menu; continue returns to it.</summary>
public class MissionsScreen : MenuScreen
{
    public MissionUIHolder? missionHolder;
    public MissionRewardUI? rewardHolder;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<MissionsScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout()
    {
        fullPage = true;
        ScreenParts.Backdrop(transform);
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        float width = MissionFlowUI.WIDTH;

        title = Widgets.Title(transform, PelloraLocalizedText.GetLocalizedValue("missions"), new(1000f, 200f), name: "Title");
        ScreenParts.Place(title.transform.parent!, top, top, new(0f, -200f), new(1000f, 200f));
        rewardHolder = MissionRewardUI.Build(transform, width);
        ScreenParts.Place(rewardHolder, top, top, new(0f, -440f), new(width, MissionRewardUI.HEIGHT));
        missionHolder = MissionUIHolder.Build(transform, width);
        // Offsets run downwards from the top edge, so the cards start one gap below the bar and
        // follow a change in its height.
        ScreenParts.Place(missionHolder, top, top, new(0f, -440f - MissionRewardUI.HEIGHT - UiStyle.SPACE_M), new(width, MissionUIHolder.Height));

        var button = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("continue"), ButtonKind.Primary, ContinueButton,
            UiIcons.BACK, new(620f, 170f), "BackButton");
        ScreenParts.Place(button, bottom, bottom, new(0f, 300f), new(620f, 170f));
        defaultSelectable = backControl = button;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        GameServices.Of(gameObject).gameUI?.HideLevelStage();
        Refresh();
    }

    public void Refresh()
    {
        // Setup has to precede Refresh: it clears the activated flag on the points, and Refresh
        // skips points still flagged, so they would otherwise keep an outdated state. Passing null
        // leaves the bar without a flow, so tapping it does nothing here.
        rewardHolder?.Setup(null);
        rewardHolder?.Refresh(false);
        missionHolder?.Refresh();
    }

    public void ContinueButton()
    {
        GameUI.ClickFeedback();
        Back(true);
    }
}
