using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Replays;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>The end screens' "Watch again": the match just ended, played back (<see cref="ReplayState.WatchLast"/>).</summary>
public sealed class WatchAgain : Behaviour
{
    private CanvasGroup? group;

    public static Button Build(Transform screen)
    {
        var button = Widgets.IconButton(screen, UiIcons.PLAY, ButtonKind.Secondary, () => ReplayState.Of(GameContext.Current).WatchLast(), 120f, "WatchAgainButton");
        // the top left corner: the middle and the foot belong to the screen's stars, title, missions and buttons
        ScreenParts.Place(button, new(0f, 1f), new(0f, 1f), new(135f, -160f), new(120f, 120f));
        var caption = Widgets.Label(button.transform, PelloraLocalizedText.GetLocalizedValue("watchAgain"), new Vector2(250f, 110f),
            UiStyle.CAPTION, Color.white, bold: true, name: "Caption");
        ((RectTransform)caption.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(0f, -4f), new(250f, 110f));
        caption.raycastTarget = false;
        var watch = button.gameObject.AddComponent<WatchAgain>();
        watch.group = button.gameObject.AddComponent<CanvasGroup>();
        watch.Show();
        return button;
    }

    // shown only with a match to watch: a replay's own end screen has none
    protected override void Update() => Show();

    private void Show()
    {
        if (group == null) return;
        bool any = ReplayState.Of(GameContext.Current).last != null;
        float alpha = any ? 1f : 0f;
        if (group.alpha != alpha) group.alpha = alpha;
        group.interactable = group.blocksRaycasts = any;
    }
}
