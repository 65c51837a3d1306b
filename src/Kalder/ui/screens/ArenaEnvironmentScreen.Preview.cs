using System.Collections;
using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Powers;
using Kalder.Sdk;
using Kalder.Shop;

namespace Kalder.Gui;

/// <summary>
/// The featured powerup's turning model on the arena screen, and the silent first look at the arenas.
/// </summary>
public partial class ArenaEnvironmentScreen
{
    /// <summary>Degrees per physics step the featured powerup turns.</summary>
    public const float POWERUP_TURN = 200f;
    public const float PREVIEW_SWIPE_AFTER = 0.7f, PREVIEW_CONTROLS_AFTER = 0.5f;

    /// <summary>How the model sits over its tile: scale 150 makes one world unit 140 canvas units wide.</summary>
    /// <summary>The featured powerup whole inside its tile, ring and all.</summary>
    private readonly PuckSkin.Orientation powerUpPose = new() { position = new(0f, -14f, 0f), rotation = new(-28f, 0f, 0f), scale = 112f };

    public Transform? powerUpHolder;
    /// <summary>A powerup's name for the player is the text of this prefix and its kind ("powerupFireDisc").</summary>
    public const string POWERUP_NAME_KEY = "powerup";
    /// <summary>The inert copy of the shown environment's featured powerup, or null.</summary>
    public Powerup? powerup;
    public float powerUpTurn;
    public bool openWithoutUI;
    private Coroutine? rotationCoroutine;
    private string? powerupShown;

    /// <summary>Set by the controller: the next open is the silent first look.</summary>
    public static bool openWithoutUINext { get => InterfaceState.Current.arenaOpensWithoutUI; set => InterfaceState.Current.arenaOpensWithoutUI = value; }

    /// <summary>One copy of the shown environment's powerup under the holder, made inert, turning; none hides the row.</summary>
    public void RefreshFeaturedPowerup(ArenaEnvironmentBlueprint b)
    {
        var template = b.powerup != null ? PowerupTemplates.Load(b.powerup) : null;
        if (template == null)
        {
            RemovePowerupPreview();
            if (powerUpName != null) powerUpName.gameObject.SetActive(false);
            return;
        }
        if (powerUpName != null)
        {
            powerUpName.gameObject.SetActive(true);
            powerUpName.text = PelloraLocalizedText.GetLocalizedValue("featuredPowerup", DisplayName(template.GetComponent<Powerup>(), b.powerup!));
        }
        if (powerup != null && powerupShown == b.powerup) return;
        RemovePowerupPreview();
        powerUpHolder ??= new GameObject("PowerUpHolder").transform;
        powerUpHolder.gameObject.SetActive(true);
        var copy = Instantiate(template, powerUpHolder);
        copy.SetActive(true);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = Quaternion.Identity;
        powerup = copy.GetComponent<Powerup>();
        powerupShown = b.powerup;
        MakeInert(copy, powerup);
        ShopModel.Own(copy, false, 1f);
        powerUpTurn = powerup?.UI.startRotation.Y ?? 0f;
        var host = (Behaviour?)The.gameLogic ?? this;
        rotationCoroutine = host.StartCoroutine(TurnPowerup());
    }

    /// <summary>The copy may not play: not listed by the world, no pick-up, no physics, only its idle glow.</summary>
    public static void MakeInert(GameObject copy, Powerup? p)
    {
        if (p != null)
        {
            p.enabled = false;
            if (p.powerupCollider != null) p.powerupCollider.enabled = false;
            if (p.body != null)
            {
                p.body.isKinematic = true;
            }
            if (p.powerupAnimator != null) p.powerupAnimator.enabled = false;
            foreach (var effect in new[] { p.effects.blowEffect, p.effects.contactEffect, p.effects.pickupEffect })
                if (effect != null) effect.gameObject.SetActive(false);
            p.effects.idleEffect?.PlayAllParticleSystems();
            The.world?.powerupsInWorld.Remove(p);
        }
        foreach (var c in copy.GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }

    private static string DisplayName(Powerup? p, string fallback)
    {
        string name = p is { UI.uiName: { Length: > 0 } ui } ? ui : fallback;
        if (PelloraLocalizedText.Has(POWERUP_NAME_KEY + name)) return PelloraLocalizedText.GetLocalizedValue(POWERUP_NAME_KEY + name);
        // the templates name their kind in one word ("TripleDisc"): the player reads it spaced
        return System.Text.RegularExpressions.Regex.Replace(name, "(?<=[a-z])(?=[A-Z])", " ");
    }

    private IEnumerator TurnPowerup()
    {
        while (powerUpHolder != null && powerup != null)
        {
            powerUpTurn += POWERUP_TURN * Time.fixedDeltaTime;
            PlacePowerup();
            yield return null;
        }
    }

    /// <summary>Over its tile, after the camera moved this frame.</summary>
    public void PlacePowerup()
    {
        if (powerUpHolder == null || powerUpArea == null) return;
        // drawn over the interface: it gives way to the coins popup that can open over this screen
        bool shown = open && powerRow is { gameObject.activeInHierarchy: true } && powerUpArea.gameObject.activeInHierarchy
            && FindMenuScreen<GetMoreCurrencyScreen>() is not { open: true };
        if (powerUpHolder.gameObject.activeSelf != shown) powerUpHolder.gameObject.SetActive(shown);
        if (shown && !ShopModel.Place(powerUpHolder, powerUpArea, powerUpPose, powerUpTurn)) powerUpHolder.gameObject.SetActive(false);
    }

    public void RemovePowerupPreview()
    {
        if (rotationCoroutine != null) ((Behaviour?)The.gameLogic ?? this).StopCoroutine(rotationCoroutine);
        rotationCoroutine = null;
        if (powerup != null) Destroy(powerup.gameObject);
        powerup = null;
        powerupShown = null;
        if (powerUpHolder != null) powerUpHolder.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        RemovePowerupPreview();
        if (powerUpHolder != null) Destroy(powerUpHolder.gameObject);
        base.OnDestroy();
    }

    // ---- the first look ----

    /// <summary>
    /// The silent preview: the screen is up without its controls on the first environment; after 0.7 s it swipes to
    /// the second (not refreshing: the controls stay away), and 0.5 s later its controls come.
    /// </summary>
    public IEnumerator PreviewSequence()
    {
        yield return new WaitForSeconds(PREVIEW_SWIPE_AFTER);
        if (!open) yield break;
        SwipeToSpecific((int)World.EnvironmentType.Arctic, false);
        while (swipeAnimation != null) yield return null;
        acceptInput = false;
        yield return new WaitForSeconds(PREVIEW_CONTROLS_AFTER);
        if (open) InitScreen();
    }

    /// <summary>The controls of a normal open.</summary>
    public void InitScreen()
    {
        openWithoutUI = false;
        swiping = false;
        The.gameUI?.ToggleCoinCounter(true);
        Show(card, true);
        Refresh();
    }

    /// <summary>Everything but the name and the strip hidden, input refused.</summary>
    private void OpenSilently()
    {
        openWithoutUI = true;
        acceptInput = false;
        The.gameUI?.ToggleCoinCounter(false);
        var b = Shown;
        if (b != null) The.camera?.SetBackgroundColor(b.backgroundColor);
        foreach (var c in new Component?[] { playButton, buyUpgradeButton, upgradeEnvironmentForAdButton?.button, showLaterButton, backButton, leftSwipeButton, rightSwipeButton })
            Show(c, false);
        Show(iconStrip, true);
        if (b != null) ActivateIcon((int)b.type);
        // the card keeps only the name
        if (arenaName != null)
        {
            arenaName.text = b?.title ?? "";
            Show(arenaName.transform.parent, true);
        }
        var rows = new[] { nameRow, extraRow, powerRow, infoRow, adUpgradeAmount, priceRow, actionRow }.OfType<RectTransform>().ToList();
        foreach (var row in rows) SetRow(row, row == nameRow);
        if (card != null) ScreenParts.StackRows(card, rows, UiStyle.SPACE_M, UiStyle.SPACE_XS + 4f);
        Show(card, true);
    }
}
