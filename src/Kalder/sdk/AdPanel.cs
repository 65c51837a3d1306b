/*
 * Draws the advertisement its network is showing, by polling rather than by the network's events.
 * Ensure makes the panel once for a game context and Build lays out its controls, hidden. From
 * then on LateUpdate compares the network's current advertisement with the one last drawn, and
 * opens, refreshes or hides the backdrop. The countdown itself runs in AdNetwork.Update, and the
 * close button only asks the network to close.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Sound;

namespace Kalder.Sdk;

/// <summary>
/// The simulated advertisement: a full-screen panel over everything with a countdown, a progress bar
/// and a close control. Lives across scene loads and shows whatever the network is showing.
/// </summary>
public sealed class AdPanel : Behaviour
{
    /// <summary>
    /// The holder this panel was registered in, remembered because another context may be current
    /// by the time OnDestroy runs.
    /// </summary>
    private SdkSceneObjects? kept;

    public Canvas? canvas;
    public CanvasGroup? group;
    public Text? kindText, countdownText, closeText;
    public Image? progressFill;
    public Button? closeButton;

    private AdNetwork? network;
    /// <summary>
    /// The advertisement last drawn, compared by reference, so a second one at the same place still
    /// counts as new.
    /// </summary>
    private AdNetwork.ShownAd? shown;
    /// <summary>
    /// The whole second last written to the label. The remaining time is never below 0, so -1
    /// matches no real value and forces the first write.
    /// </summary>
    private int lastSecond = -1;

    /// <summary>Whether this game draws its advertisements (a headless bot run does not: its taps reach the screen under one).</summary>
    public static bool InGame => GameContext.Current.sdkObjects.adPanel.Get() != null;

    public static AdPanel Ensure()
    {
        var kept = GameContext.Current.sdkObjects;
        if (kept.adPanel.Get() is { } made) return made;
        var canvas = UI.CreateCanvas("Advertisement", sortingOrder: 1000);
        DontDestroyOnLoad(canvas.gameObject);
        var panel = kept.adPanel.Set(canvas.gameObject.AddComponent<AdPanel>());
        panel.kept = kept;
        panel.Build(canvas, Pellora.adNetwork);
        return panel;
    }

    private void Build(Canvas c, AdNetwork shows)
    {
        network = shows;
        canvas = c;
        var root = UI.Panel(c.transform, new Color(0.06f, 0.07f, 0.12f, 0.97f), 0f, "Backdrop");
        ((RectTransform)root.transform).Stretch();
        group = root.AddComponent<CanvasGroup>();

        var card = UI.Panel(root.transform, new Color(0.98f, 0.78f, 0.24f, 1f), 64f, "Card");
        ((RectTransform)card.transform).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 120f), new(860f, 1000f));
        var icon = UI.Icon(card.transform, Sprite.Icon("play"), 300f, new Color(1f, 1f, 1f, 0.95f));
        ((RectTransform)icon.transform).anchoredPosition = new Vector2(0f, 170f);
        var title = UI.Label(card.transform, "<b>KALDER</b>\n<size=52>The disc arena game</size>", 96, new Color(0.16f, 0.12f, 0.08f, 1f));
        ((RectTransform)title.transform).Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 90f), new(-80f, 300f));

        kindText = UI.Label(root.transform, "", 44, new Color(1f, 1f, 1f, 0.6f)).GetComponent<Text>();
        ((RectTransform)kindText!.transform).Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -70f), new(0f, 80f));

        countdownText = UI.Label(root.transform, "", 56, Color.white).GetComponent<Text>();
        ((RectTransform)countdownText!.transform).Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 470f), new(-120f, 90f));

        var bar = UI.Panel(root.transform, new Color(1f, 1f, 1f, 0.15f), 14f, "Bar");
        ((RectTransform)bar.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 420f), new(760f, 28f));
        var fill = UI.Panel(bar.transform, new Color(0.98f, 0.78f, 0.24f, 1f), 14f, "Fill");
        ((RectTransform)fill.transform).Stretch();
        progressFill = fill.GetComponent<Image>();
        progressFill!.type = Image.Type.Filled;
        progressFill.fillMethod = Image.FillMethod.Horizontal;

        // Closing leaves the panel's own state alone: the network clears its current
        // advertisement, and the next LateUpdate sees the change and hides the backdrop.
        closeButton = UI.Button(root.transform, "", () => network?.Close(), new Color(1f, 1f, 1f, 0.16f), 44, 40f, "Close");
        ((RectTransform)closeButton.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 160f), new(620f, 140f));
        closeText = closeButton.GetComponentInChildren<Text>();
        // Only the backdrop is switched off. This component sits on the canvas object above it, so
        // LateUpdate keeps running and can switch the backdrop on again.
        root.SetActive(false);
    }

    protected override void OnDestroy() => kept?.adPanel.Forget(this);

    protected override void LateUpdate()
    {
        var ad = network?.current;
        var root = group?.gameObject;
        if (root == null) return;
        if (ad != shown)
        {
            shown = ad;
            lastSecond = -1;
            root.SetActive(ad != null);
            // Set only when the advertisement changes: sound pauses as one opens and resumes once
            // none is left.
            AudioListener.pause = ad != null;
            if (ad != null)
            {
                kindText!.text = PelloraLocalizedText.GetLocalizedValue("adAdvertisement").ToUpperInvariant();
                closeText!.text = PelloraLocalizedText.GetLocalizedValue(ad.kind == AdNetwork.AdKind.Rewarded ? "adCloseNoReward" : "adClose");
            }
        }
        if (ad == null) return;
        progressFill!.fillAmount = ad.progress;
        // Rounded up, so 4.2 seconds left reads 5 and 0 appears only when the countdown has run
        // out. The text is looked up again only when this number changes.
        int seconds = (int)MathF.Ceiling(ad.secondsRemaining);
        if (seconds != lastSecond)
        {
            lastSecond = seconds;
            string key = ad.kind == AdNetwork.AdKind.Rewarded ? "adRewardIn" : "adEndsIn";
            countdownText!.text = PelloraLocalizedText.GetLocalizedValue(key, seconds.ToString());
        }
        // With a duration of 15 and a close delay of 5, the button appears at 5 seconds elapsed;
        // pressing it then, with 10 left, counts as not watched.
        closeButton!.gameObject.SetActive(ad.canClose);
    }
}
