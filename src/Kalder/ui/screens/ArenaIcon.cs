/*
 * Builds and updates one tappable icon of a horizontal strip, where index gives both the slot and
 * the World.EnvironmentType it stands for. Create only assembles the objects, so Refresh,
 * RefreshProgress and SetShown must be called afterwards to match the icon to the game state. The
 * blueprint is looked up anew at each use, and a tap goes through Click to the owning screen,
 * which does the swipe.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Meta;

namespace Kalder.Gui;

/// <summary>
/// One environment in the arena screen's strip: its emblem, a lock while it is shown locked, and its build progress
/// under it (only for environments with more than two stages, where a level is a visible step). A tap swipes to it.
/// </summary>
public class ArenaIcon : Behaviour
{
    /// <summary>
    /// The lock and the bar are sized from SIZE: the lock is 0.42 of it (about 45) and the bar 0.9
    /// (about 97).
    /// </summary>
    public const float SIZE = 108f, SHOWN_SCALE = 1.2f;
    public static readonly Color lockedTint = new(0.55f, 0.58f, 0.62f, 1f);

    public RectTransform? rect, contents;
    public Image? iconImage, lockedIcon;
    public UiProgressBar? progressBar;
    public ArenaEnvironmentScreen? screen;
    public int index;

    /// <summary>
    /// Null while there is no controller or it has no entry for this index; Refresh then shows a
    /// lock and RefreshProgress hides the bar.
    /// </summary>
    public ArenaEnvironmentBlueprint? blueprint =>
        ArenaEnvironmentController.Instance?.allBluePrints.GetValueOrDefault((World.EnvironmentType)index);

    public static ArenaIcon Create(Transform parent, ArenaEnvironmentScreen screen, int index, float slot)
    {
        ArenaEmblems.EnsureRegistered();
        var type = (World.EnvironmentType)index;
        var go = GameObject.CreateUI("ArenaIcon" + index, parent);
        var icon = go.AddComponent<ArenaIcon>();
        icon.screen = screen;
        icon.index = index;
        icon.rect = (RectTransform)go.transform;
        // Centres the icon in its slot, measured from the parent's left edge: with a slot of 200,
        // index 2 stands at 500.
        ScreenParts.Place(icon.rect, new(0f, 0.5f), new(0.5f, 0.5f), new(slot * (index + 0.5f), 0f), new(slot, slot + 20f));
        go.AddComponent<RawHitArea>();
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(icon.Click);

        // The visuals hang under their own child, so that SetShown can scale them while the tap
        // area on the root keeps its size.
        var contents = GameObject.CreateUI("Contents", go.transform);
        icon.contents = (RectTransform)contents.transform;
        ScreenParts.Place(icon.contents, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 10f), new(SIZE, SIZE + 30f));
        icon.iconImage = Widgets.Icon(contents.transform, ArenaEmblems.Of(type), SIZE, name: "Emblem");
        ScreenParts.Place(icon.iconImage, new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(SIZE));
        button.targetGraphic = icon.iconImage;
        icon.lockedIcon = Widgets.Icon(contents.transform, UiIcons.LOCK, SIZE * 0.42f, name: "Lock");
        ScreenParts.Place(icon.lockedIcon, new(1f, 1f), new(0.5f, 0.5f), new(-SIZE * 0.12f, -SIZE * 0.72f), new(SIZE * 0.42f));
        icon.progressBar = Widgets.ProgressBar(contents.transform, new(SIZE * 0.9f, 22f), 0f, name: "Progress");
        ScreenParts.Place(icon.progressBar, new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new(SIZE * 0.9f, 22f));
        return icon;
    }

    /// <summary>The lock and the dimmed emblem of an environment shown locked.</summary>
    public void Refresh()
    {
        bool locked = blueprint is not { } b || b.ShownLocked();
        if (iconImage != null) iconImage.color = locked ? lockedTint : Color.white;
        if (lockedIcon != null && lockedIcon.gameObject.activeSelf != locked) lockedIcon.gameObject.SetActive(locked);
    }

    public void RefreshProgress()
    {
        var b = blueprint;
        bool staged = b != null && b.stageCount > 2;
        if (progressBar == null) return;
        if (progressBar.gameObject.activeSelf != staged) progressBar.gameObject.SetActive(staged);
        // The controller's progress is divided by 100 for the bar, so 45 fills it to 0.45.
        progressBar.value = staged ? (ArenaEnvironmentController.Instance?.GetEnvironmentProgress(index) ?? 0) / 100f : 0f;
    }

    /// <summary>The shown environment's icon stands larger.</summary>
    public void SetShown(bool shown)
    {
        if (contents != null) contents.localScale = new Vector3(shown ? SHOWN_SCALE : 1f);
    }

    public void Click()
    {
        if (screen == null || !screen.acceptInput || screen.showLater) return;
        // A tap on the environment already current ends here, before the click feedback.
        if (ArenaEnvironmentController.Instance?.currentEnvironmentBlueprint?.type == (World.EnvironmentType)index) return;
        GameUI.ClickFeedback();
        screen.SwipeToSpecific(index, true);
    }
}
