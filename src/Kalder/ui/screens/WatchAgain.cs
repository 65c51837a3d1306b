using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Replays;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>The end screens' "Watch again": the match just ended, played back (<see cref="ReplayState.WatchLast"/>).</summary>
public sealed class WatchAgain : Behaviour
{
    private CanvasGroup? group;

    public static Button Build(Transform screen)
    {
        var button = Widgets.Button(screen, PelloraLocalizedText.GetLocalizedValue("watchAgain"), ButtonKind.Secondary,
            () => ReplayState.Of(GameContext.Current).WatchLast(), UiIcons.PLAY, new Vector2(640f, 96f), "WatchAgainButton");
        // above the stars: the foot belongs to the screen's own buttons and the cross-promotion card
        ScreenParts.Place(button, new(0.5f, 1f), new(0.5f, 1f), new(0f, -200f), new(640f, 96f));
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
