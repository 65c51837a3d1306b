using System.Collections;
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// Every offer to watch a rewarded advertisement: the button shows its loading look, and cannot be pressed,
/// until the network has an advertisement for <see cref="adKey"/>; from the first frame one is available it
/// shows its content and takes presses. The click handler belongs to the screen that owns the button.
/// </summary>
public class WatchAdButton : Behaviour
{
    public string adKey = "";
    public Button? button;
    public RectTransform? loadingHolder, contentHolder;
    /// <summary>Two looks of the advertisement marker; with both, the one with text wins.</summary>
    public RectTransform? watchAdWithText, watchAdIcon;
    public bool checkAdOnEnable = true;
    public Coroutine? loadingCoroutine;

    /// <summary>
    /// A style button (<see cref="Widgets.Button"/>) that offers an advertisement at <paramref name="adKey"/>,
    /// with the "loading" look laid over its face. The environments' upgrade button and every new offer use this.
    /// </summary>
    public static WatchAdButton Create(Transform parent, string label, string adKey, Action onClick, ButtonKind kind = ButtonKind.Primary,
        string? icon = UiIcons.PLAY, Vector2? size = null, string name = "WatchAdButton")
    {
        var b = Widgets.Button(parent, label, kind, onClick, icon, size, name);
        var face = b.transform.Find("Face")!;
        var content = (RectTransform)face.Find("Content")!;
        var loading = GameObject.CreateUI("Loading", face);
        var lrt = (RectTransform)loading.transform;
        lrt.Stretch();
        var sz = ((RectTransform)b.transform).sizeDelta;
        int textSize = sz.Y >= UiStyle.BUTTON_HEIGHT * 0.9f ? UiStyle.BUTTON : UiStyle.BODY;
        var text = Widgets.Label(loading.transform, PelloraLocalizedText.GetLocalizedValue("loading"), sz - new Vector2(2f * UiStyle.SPACE_M, 2f * UiStyle.SPACE_XS),
            textSize, UiStyle.disabledText, bold: true, name: "LoadingLabel");
        ((RectTransform)text.transform).Stretch();
        text.raycastTarget = false;
        loading.SetActive(false);
        return Attach(b, adKey, lrt, content, icon != null ? (RectTransform?)content.Find("Icon") : null);
    }

    /// <summary>Makes an existing button an advertisement offer (a round icon button: its marker is the content).</summary>
    public static WatchAdButton Attach(Button b, string adKey, RectTransform? loading, RectTransform? content, RectTransform? icon = null, bool checkOnEnable = true)
    {
        // its first OnEnable ran before the fields were set: check here
        var w = b.gameObject.AddComponent<WatchAdButton>();
        w.adKey = adKey;
        w.button = b;
        w.loadingHolder = loading;
        w.contentHolder = content;
        w.watchAdIcon = icon;
        w.checkAdOnEnable = checkOnEnable;
        if (b.gameObject.activeInHierarchy && checkOnEnable) w.CheckAd();
        return w;
    }

    protected override void Start()
    {
        if (watchAdIcon != null)
        {
            watchAdIcon.gameObject.SetActive(watchAdWithText == null);
            watchAdWithText?.gameObject.SetActive(true);
        }
        else watchAdWithText?.gameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (checkAdOnEnable && button != null) CheckAd();
    }

    protected override void OnDisable() => StopWaiting();

    public bool AdAvailable() => Pellora.isRewardedAvailable(adKey);

    /// <summary>Usable now when an advertisement is there; else the loading look until one is.</summary>
    public void CheckAd()
    {
        StopWaiting();
        if (AdAvailable())
        {
            SetReady(true);
            return;
        }
        SetReady(false);
        if (isActiveAndEnabled) loadingCoroutine = StartCoroutine(WaitForLoading());
    }

    /// <summary>Checks every frame, in real time: a paused game still sees its advertisement arrive.</summary>
    public IEnumerator WaitForLoading()
    {
        SetReady(false);
        while (!AdAvailable()) yield return null;
        SetReady(true);
        loadingCoroutine = null;
    }

    /// <summary>Stops waiting and leaves the button usable without an advertisement (a free use).</summary>
    public void ShowFree()
    {
        StopWaiting();
        SetReady(true);
    }

    public bool loading => loadingHolder != null ? loadingHolder.gameObject.activeSelf : button != null && !button.interactable;

    private void SetReady(bool ready)
    {
        if (button != null) button.interactable = ready;
        loadingHolder?.gameObject.SetActive(!ready);
        contentHolder?.gameObject.SetActive(ready);
    }

    private void StopWaiting()
    {
        if (loadingCoroutine != null) StopCoroutine(loadingCoroutine);
        loadingCoroutine = null;
    }
}
