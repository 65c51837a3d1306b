using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// The settings, opened over a main menu; back returns to it.
///
/// Rules:
/// - The three switches store the game settings at every tap (<see cref="SettingsButton"/>).
/// - The slider sets the player's sensitivity while it moves; closing stores the player's sensitivity back into the
///   record as 0..1 and saves, so a sensitivity the slider never touched is stored as it was.
/// - The player's pawn takes no input while the screen, or the comfort panel or the language list opened from it, is open
///   (<see cref="holdsInput"/>), nor while the controls panel opened from the comfort panel is.
/// - Remove ads can be pressed only until the purchase is made, then reads "Ads removed"; the restore button is
///   hidden (this platform's store has nothing to restore). The privacy button shows only where the SDK says consent
///   applies; the social buttons only when the remote <c>socialButtonsEnabled</c> is 1.
/// - The globe opens the list of languages (<see cref="LanguageScreen"/>).
/// - Rows that are hidden give their place to the rows below; the card fits what is shown.
/// - The last row holds back (the round arrow), the comfort panel, the records (the trophy, <see cref="RecordsScreen"/>)
///   and the languages (the globe).
/// </summary>
public class OptionsScreen : SettingsCardScreen
{
    public const string NO_ADS = "removeAds", PURCHASED_ADS = "purchasedAds";
    /// <summary>The purchaser's stored flag of the no-ads product (1 once bought on this device).</summary>
    public const string NO_ADS_PURCHASED_KEY = Purchaser.NO_ADS_PREF;
    public const float ROW_GAP = 24f;
    private const float CHIP_H = 56f;
    private static readonly Vector2 CHIP = new(110f, CHIP_H);

    public Button? withdrawConsent, noAds, restorePurchases, debugButton, comfortButton, languageButton, recordsButton;
    public GameObject? removeAds;
    public Text? noAdsText, versionText;
    public GameObject? socialButtons;
    public SocialButton? norvaneFacebook, norvaneInstagram, quillonFacebook, quillonInstagram;
    public Slider? sensitivitySlider;
    public SettingsButton? soundButton, musicButton, vibrationButton;
    public Coroutine? appearCoroutine;

    /// <summary>
    /// While the screen is open the player's pawn takes no input (its keys would start a match under the screen). The
    /// pawn's own <c>canControl</c> is left as the main menu set it, so closing gives back exactly what was there.
    /// </summary>
    public static bool holdsInput => FindMenuScreen<OptionsScreen>() is { open: true } || FindMenuScreen<ComfortScreen>() is { open: true }
        || FindMenuScreen<ControlsScreen>() is { open: true } || FindMenuScreen<LanguageScreen>() is { open: true }
        || FindMenuScreen<RecordsScreen>() is { open: true };

    private SocialLinks? links;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<OptionsScreen>(parent);
        screen.Layout();
        return screen;
    }

    public IEnumerable<SocialButton> Socials()
    {
        foreach (var b in new[] { norvaneFacebook, norvaneInstagram, quillonFacebook, quillonInstagram })
            if (b != null) yield return b;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (open) return;
        base.Open(useAnimation, setPreviousMenu);
        The.gameUI?.ToggleCoinCounter(false);
        The.gameUI?.HideLevelStage();
        The.tutorial?.Disappear();
        links ??= SocialLinks.Load();
        foreach (var social in Socials())
        {
            social.links = links;
            social.Initialize();
        }
        withdrawConsent?.gameObject.SetActive(Pellora.isGdprApplicable() == true);
        socialButtons?.SetActive(Pellora.gameConfig.SocialButtonsOn);
        debugButton?.gameObject.SetActive(DebugMenu.Allowed);
        sensitivitySlider?.SetValueWithoutNotify(Var.saveData.controlSensitivity);
        RefreshNoAds();
        KalderPurchaser.noAdsChanged -= RefreshNoAds;
        KalderPurchaser.noAdsChanged += RefreshNoAds;
        foreach (var b in new[] { soundButton, musicButton, vibrationButton }) b?.Refresh();
        Relayout();
        if (useAnimation && The.gameLogic is { } logic)
        {
            if (appearCoroutine != null) logic.StopCoroutine(appearCoroutine);
            appearCoroutine = logic.StartCoroutine(AppearAnimation());
        }
    }

    public override void Close(bool useAnimation)
    {
        if (!open) return;
        base.Close(useAnimation);
        KalderPurchaser.noAdsChanged -= RefreshNoAds;
        if (The.player != null)
            Var.saveData.controlSensitivity = Mathf.InverseLerp(Var.MIN_SENSITIVITY, Var.MAX_SENSITIVITY, The.player.controlSensitivity);
        Var.Save();
        if (useAnimation && The.gameLogic is { } logic)
        {
            if (appearCoroutine != null) logic.StopCoroutine(appearCoroutine);
            appearCoroutine = null;
            logic.StartCoroutine(DisappearAnimation());
        }
    }

    public void RefreshNoAds()
    {
        removeAds?.SetActive(true);
        bool bought = NoAdsPurchased();
        if (noAds != null) noAds.interactable = !bought;
        if (noAdsText != null) noAdsText.text = PelloraLocalizedText.GetLocalizedValue(bought ? PURCHASED_ADS : NO_ADS);
        restorePurchases?.gameObject.SetActive(false);
        if (open) Relayout();
    }

    public static bool NoAdsPurchased() => KalderPurchaser.NoAds;

    public void ShowPrivacyInfo()
    {
        GameUI.ClickFeedback();
        Pellora.revokeGdprConsent();
    }

    public void BuyNoAds()
    {
        GameUI.ClickFeedback();
        KalderPurchaser.Ensure().BuyNoAds();
    }

    public void RestorePurchases()
    {
        GameUI.ClickFeedback();
        KalderPurchaser.Ensure().RestorePurchases();
    }

    public void BackButton()
    {
        GameUI.ClickFeedback();
        Back(true);
    }

    /// <summary>Opens the comfort panel in place of this card; its back control returns here.</summary>
    public void ComfortButton()
    {
        GameUI.ClickFeedback();
        if (FindMenuScreen<ComfortScreen>() is not { } comfort) return;
        var host = (Behaviour?)The.gameLogic ?? this;
        host.StartCoroutine(comfort.OpenAfterClosedPrevious(true, true));
    }

    /// <summary>Opens the list of languages in place of this card; its back control returns here.</summary>
    public void LanguageButton()
    {
        GameUI.ClickFeedback();
        if (FindMenuScreen<LanguageScreen>() is not { } languages) return;
        var host = (Behaviour?)The.gameLogic ?? this;
        host.StartCoroutine(languages.OpenAfterClosedPrevious(true, true));
    }

    /// <summary>Opens the records in place of this card; their back control returns here.</summary>
    public void RecordsButton()
    {
        GameUI.ClickFeedback();
        if (FindMenuScreen<RecordsScreen>() is not { } records) return;
        var host = (Behaviour?)The.gameLogic ?? this;
        host.StartCoroutine(records.OpenAfterClosedPrevious(true, true));
    }

    public void DebugButton()
    {
        GameUI.ClickFeedback();
        DebugMenu.Enable();
    }

    /// <summary>The slider's 0..1 value as the player's control sensitivity.</summary>
    public void UpdateSensitivity(float lerpedValue)
    {
        if (The.player != null) The.player.controlSensitivity = Mathf.Lerp(Var.MIN_SENSITIVITY, Var.MAX_SENSITIVITY, lerpedValue);
    }

    /// <summary>The rows fade in one after another, in real time (the menu may sit over a frozen game).</summary>
    public IEnumerator AppearAnimation()
    {
        var shown = rows.Where(r => r.gameObject.activeSelf).ToList();
        foreach (var r in shown) Group(r).alpha = 0f;
        foreach (var r in shown)
        {
            FadeRow(r, 1f);
            for (float t = 0f; t < UiStyle.STAGGER; t += Time.unscaledDeltaTime) yield return null;
        }
        appearCoroutine = null;
    }

    public IEnumerator DisappearAnimation()
    {
        foreach (var r in rows.Where(r => r.gameObject.activeSelf).Reverse())
        {
            FadeRow(r, 0f);
            for (float t = 0f; t < UiStyle.STAGGER * 0.5f; t += Time.unscaledDeltaTime) yield return null;
        }
    }

    private static CanvasGroup Group(RectTransform r) => r.gameObject.GetComponent<CanvasGroup>() ?? r.gameObject.AddComponent<CanvasGroup>();

    private static void FadeRow(RectTransform r, float alpha)
    {
        var g = Group(r);
        Tween.Kill(g);
        Tween.To(() => g.alpha, a => g.alpha = a, alpha, UiStyle.APPEAR_TIME).SetRealtime().SetTarget(g);
    }

    /// <summary>Stacks the shown rows from the card's top and fits the card around them.</summary>
    // ---------------------------------------------------------------- look

    protected override float rowGap => ROW_GAP;

    private static string T(string key) => PelloraLocalizedText.GetLocalizedValue(key);

    private void Layout()
    {
        var c = OpenCard(T("settings"));

        soundButton = Switch(c, "SoundButton", "sound", SettingsButton.SettingType.Sound);
        musicButton = Switch(c, "MusicButton", "music", SettingsButton.SettingType.Music);
        vibrationButton = Switch(c, "VibrationButton", "vibration", SettingsButton.SettingType.Vibration);

        Row(Widgets.Label(c, T("controlSensitivity"), new Vector2(ROW_WIDTH, 64f), fontSize: UiStyle.CAPTION, color: UiStyle.textMuted, bold: true, name: "SensitivityCaption"));
        sensitivitySlider = Widgets.Slider(c, "", 0.25f, UpdateSensitivity, new Vector2(ROW_WIDTH, 110f), "SensitivitySlider");
        Row(sensitivitySlider);

        noAds = Widgets.Button(c, T(NO_ADS), ButtonKind.Primary, BuyNoAds, size: new Vector2(ROW_WIDTH, 140f), name: "RemoveAdsButton");
        noAdsText = noAds.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Label");
        removeAds = noAds.gameObject;
        Row(noAds);
        restorePurchases = Widgets.Button(c, T("restorePurchases"), ButtonKind.Secondary, RestorePurchases, size: new Vector2(ROW_WIDTH, 120f), name: "RestorePurchasesButton");
        Row(restorePurchases);
        withdrawConsent = Widgets.Button(c, T("privacySettings"), ButtonKind.Secondary, ShowPrivacyInfo, size: new Vector2(ROW_WIDTH, 120f), name: "PrivacyButton");
        Row(withdrawConsent);

        socialButtons = Socials(c);
        Row(socialButtons);

        versionText = Widgets.Label(c, PelloraLocalizedText.GetLocalizedValue("versionX", GameVersion.text), new Vector2(ROW_WIDTH, 56f),
            fontSize: UiStyle.CAPTION, color: UiStyle.textMuted, name: "Version");
        Row(versionText);

        // back (the round arrow), the comfort panel, the records' trophy and the languages' globe share the last row: the
        // card has no height to spare above the banner, and the comfort panel's name keeps its room
        const float LAST_H = 140f, WIDE = ROW_WIDTH - 3 * LAST_H - 3 * ROW_GAP;
        var last = ScreenParts.GrowingRow(c, "LastRow", ROW_WIDTH, LAST_H);
        var back = Widgets.IconButton(last.transform, UiIcons.BACK, ButtonKind.Secondary, BackButton, LAST_H, "BackButton");
        comfortButton = Widgets.Button(last.transform, T("comfort"), ButtonKind.Secondary, ComfortButton, size: new Vector2(WIDE, LAST_H), name: "ComfortButton");
        recordsButton = Widgets.IconButton(last.transform, UiIcons.TROPHY, ButtonKind.Secondary, RecordsButton, LAST_H, "RecordsButton");
        languageButton = Widgets.IconButton(last.transform, UiIcons.GLOBE, ButtonKind.Secondary, LanguageButton, LAST_H, "LanguageButton");
        ScreenParts.Place(back, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(LAST_H));
        ScreenParts.InRow(comfortButton, LAST_H + ROW_GAP, WIDE);
        ScreenParts.InRow(recordsButton, LAST_H + ROW_GAP + WIDE + ROW_GAP, LAST_H);
        ScreenParts.InRow(languageButton, 2 * (LAST_H + ROW_GAP) + WIDE + ROW_GAP, LAST_H);
        Row(last);
        debugButton = Widgets.Button(c, T("debugMenu"), ButtonKind.Ghost, DebugButton, size: new Vector2(560f, 110f), name: "DebugButton");
        Row(debugButton);
        Relayout();
    }

    private SettingsButton Switch(Transform parent, string name, string labelKey, SettingsButton.SettingType type)
    {
        SettingsButton? setting = null;
        var toggle = Widgets.Toggle(parent, T(labelKey), true, _ => setting?.Click(), new Vector2(ROW_WIDTH, 110f), name);
        setting = toggle.gameObject.AddComponent<SettingsButton>();
        setting.settingType = type;
        setting.toggle = toggle;
        Row(toggle);
        return setting;
    }

    /// <summary>Two groups, the developer's and the publisher's: the name, then a button for each network with its coins on a chip.</summary>
    private GameObject Socials(Transform parent)
    {
        const float NAME_H = 56f, NAME_GAP = 26f + CHIP_H, BUTTON_H = 110f, GROUP_H = NAME_H + NAME_GAP + BUTTON_H;
        const float BUTTON_W = (ROW_WIDTH - ROW_GAP) / 2f;
        var holder = GameObject.CreateUI("SocialButtons", parent);
        ((RectTransform)holder.transform).sizeDelta = new Vector2(ROW_WIDTH, 2 * GROUP_H + ROW_GAP);
        var groups = new[] { ("Norvane", SocialButton.TypeOfSocial.NorvaneFacebook, SocialButton.TypeOfSocial.NorvaneInstagram),
                             ("Quillon", SocialButton.TypeOfSocial.QuillonFacebook, SocialButton.TypeOfSocial.QuillonInstagram) };
        var left = new Vector2(0f, 1f);
        for (int i = 0; i < groups.Length; i++)
        {
            var (company, facebook, instagram) = groups[i];
            float y = -i * (GROUP_H + ROW_GAP);
            var name = Widgets.Label(holder.transform, company, new Vector2(ROW_WIDTH, NAME_H), fontSize: UiStyle.CAPTION, color: UiStyle.textMuted,
                bold: true, name: company + "Logo");
            ScreenParts.Place(name, left, left, new Vector2(0f, y), new Vector2(ROW_WIDTH, NAME_H));
            y -= NAME_H + NAME_GAP;
            var fb = Social(holder.transform, facebook, "Facebook", new Vector2(0f, y), new Vector2(BUTTON_W, BUTTON_H));
            var ig = Social(holder.transform, instagram, "Instagram", new Vector2(BUTTON_W + ROW_GAP, y), new Vector2(BUTTON_W, BUTTON_H));
            if (i == 0) (norvaneFacebook, norvaneInstagram) = (fb, ig);
            else (quillonFacebook, quillonInstagram) = (fb, ig);
        }
        return holder;
    }

    private static SocialButton Social(Transform parent, SocialButton.TypeOfSocial type, string network, Vector2 position, Vector2 size)
    {
        SocialButton? social = null;
        var button = Widgets.Button(parent, network, ButtonKind.Secondary, () => social?.VisitAndGetCoins(), size: size, name: type + "Button");
        var left = new Vector2(0f, 1f);
        ScreenParts.Place(button, left, left, position, size);
        social = button.gameObject.AddComponent<SocialButton>();
        social.typeOfSocial = type;
        social.button = button;
        // the coins on a chip standing on the button's top edge at its right end, clear of its label and of its neighbour
        var chip = Widgets.Panel(button.transform, CHIP, UiStyle.coin, UiStyle.RADIUS_S, shadow: false, name: "CoinsChip");
        ScreenParts.Place(chip.transform, new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(-UiStyle.SPACE_XS, 0f), new Vector2(CHIP.X, CHIP.Y));
        social.background = Widgets.PanelFill(chip) ?? chip.GetComponent<Image>();
        social.coins = Widgets.Label(chip.transform, "+25", CHIP, fontSize: UiStyle.CAPTION, color: UiStyle.textOnLight, bold: true, name: "Coins");
        ((RectTransform)social.coins.transform).Stretch();
        return social;
    }
}
