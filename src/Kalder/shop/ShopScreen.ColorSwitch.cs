/*
 * Trades the player's team colour for a random other one, paid for with a counted free use or a
 * rewarded advertisement. A press goes through ColorSwitchWatchAd to the coroutine
 * ColorSwitchSequence, which recolours the pawn, the disc and the cards and then saves the colour.
 * colorSwitchCoroutine is the lock: while it is set, presses are ignored and
 * RefreshColorSwitchButton leaves the offer alone. Apart from that, the screen's LateUpdate drives
 * the idle turns.
 */
using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Shop;

public partial class ShopScreen
{
    public Button? colorSwitchButton;
    public WatchAdButton? colorSwitchOffer;
    public RectTransform? colorSwitchGraphics;
    public GameObject? colorSwitchFreeContent, colorSwitchAdContent;
    public Text? colorSwitchFreeText;
    public UiBadge? colorSwitchBadge;
    public int colorSwitchRotations = 3;
    public float colorSwitchRotationCooldown = 5f;
    public int curColorSwitchRotations;
    public float curColorSwitchRotationCooldown;
    /// <summary>The running switch, or none (tests wait for it).</summary>
    public Coroutine? colorSwitchCoroutine;

    /// <summary>The colour switch's button: free while free switches remain, then for a rewarded advertisement.</summary>
    public void ColorSwitchWatchAd()
    {
        if (colorSwitchCoroutine != null) return;
        var save = Var.saveData;
        // Counts 0, 1 and 2 pass here; at 3 the press falls through to the advertisement. The use
        // is saved before the animation starts, so leaving midway does not give it back.
        if (save.colorSwitched < FREE_COLOR_SWITCHES)
        {
            GameUI.ClickFeedback();
            save.colorSwitched++;
            Var.Save();
            StartColorSwitch();
            return;
        }
        if (!Pellora.isRewardedAvailable(COLOR_SWITCH_AD))
        {
            Audio.PlayClip(SoundNames.SHOP_NOT_ENOUGH_COINS);
            return;
        }
        GameUI.ClickFeedback();
        // Locked while the advertisement is pending; the callback unlocks it when no reward was
        // earned.
        if (colorSwitchButton != null) colorSwitchButton.interactable = false;
        Pellora.showRewarded(COLOR_SWITCH_AD, rewarded =>
        {
            if (rewarded) StartColorSwitch();
            else if (colorSwitchButton != null) colorSwitchButton.interactable = true;
            RefreshColorSwitchButton();
        });
    }

    private void StartColorSwitch() => colorSwitchCoroutine = Host.StartCoroutine(ColorSwitchSequence());

    public void RefreshColorSwitchButton()
    {
        // A count of 1 leaves 2; a stored 5 is clamped to 0, which the free == 0 test below relies
        // on.
        int free = Math.Max(0, FREE_COLOR_SWITCHES - Var.shop.colorSwitched);
        colorSwitchFreeContent?.SetActive(free > 0);
        colorSwitchAdContent?.SetActive(free == 0);
        if (colorSwitchCoroutine == null)
        {
            if (free > 0) colorSwitchOffer?.ShowFree();
            else colorSwitchOffer?.CheckAd();
        }
        if (colorSwitchBadge != null)
        {
            colorSwitchBadge.count = free;
            colorSwitchBadge.Refresh();
        }
    }

    /// <summary>A team colour other than the player's and the opponents'; none when there is no such colour.</summary>
    public static TeamSkin? PickNewTeamSkin()
    {
        var skins = The.resources?.pawnTeamSkins;
        if (skins == null) return null;
        // The pawn's live colour counts first; the saved one stands in when there is no pawn or
        // team skin.
        var own = The.player?.teamSkin?.name ?? Var.shop.currentColor;
        var enemy = Var.GetCurrentEnemyTeamSkin()?.name;
        var candidates = skins.Where(s => s.name != own && s.name != enemy).ToList();
        return candidates.Count == 0 ? null : candidates[Rand.Range(0, candidates.Count)];
    }

    private IEnumerator ColorSwitchSequence()
    {
        var next = PickNewTeamSkin();
        if (next == null)
        {
            // The handle must not outlive the run, or later presses would be ignored.
            colorSwitchCoroutine = null;
            RefreshColorSwitchButton();
            yield break;
        }
        if (colorSwitchButton != null) colorSwitchButton.interactable = false;
        // A locked item being tried on gives way to this tab's equipped card, if there is one,
        // before anything is recoloured.
        if (lastSelectedShopItem is { } selected && !selected.IsItemUnlocked())
            currentTab?.generatedItems.FirstOrDefault(i => i.IsItemCurrentlyEquipped())?.Select(true);
        yield return new WaitForSeconds(0.5f);
        Audio.PlayClip(SoundNames.PUCK_SWITCH);
        SpinColorSwitch();
        curColorSwitchRotationCooldown = colorSwitchRotationCooldown;
        yield return new WaitForSeconds(0.5f);
        // 0.5 + 0.3 puts the recolouring 0.8 s after the spin began, past its 0.6 s turn.
        yield return new WaitForSeconds(0.3f);
        var player = The.player;
        if (player != null)
        {
            player.skin?.Appear();
            player.SetTeamSkin(next);
            GameEffect.Spawn(The.resources?.effects.catchPuck, player.transform.position, Quaternion.Identity)?.SetParticleColor(next.color);
        }
        yield return new WaitForSeconds(0.2f);
        RefreshColorSwitchButton();
        Audio.PlayClip(SoundNames.SHOP_EQUIP);
        if (The.puck is { } puck && puck.skin != null && Var.shop.OwnsPuck(Var.AssetName(puck.skin.name)))
        {
            puck.anim?.SetTrigger("Appear");
            puck.skin.Refresh(next, false);
            GameEffect.Spawn(The.resources?.effects.catchPuck, puck.transform.position, Quaternion.Identity)?.SetParticleColor(next.color);
        }
        // Cards of all tabs are recoloured, not just the open one's; locked cards are skipped.
        foreach (var tab in shopTabs)
            foreach (var item in tab.generatedItems)
                if (item.IsItemUnlocked()) item.SetTeamSkin(next);
        var shop = Var.shop;
        shop.currentColor = next.name;
        Var.Save();
        The.player?.homeFormation?.RefreshBlockTeamSkins();
        // Cleared before the refresh, which updates the offer only when no switch is running.
        colorSwitchCoroutine = null;
        RefreshColorSwitchButton();
    }

    /// <summary>The button's idle turn, a few times after the shop opens so the player notices it.</summary>
    private void ColorSwitchIdle()
    {
        // With 3 turns and a 5 s cooldown the button spins about 5, 10 and 15 s after opening,
        // later if a switch restarts the cooldown.
        if (curColorSwitchRotations >= colorSwitchRotations) return;
        curColorSwitchRotationCooldown -= Time.deltaTime;
        if (curColorSwitchRotationCooldown > 0f) return;
        curColorSwitchRotations++;
        SpinColorSwitch();
        curColorSwitchRotationCooldown = colorSwitchRotationCooldown;
    }

    private void SpinColorSwitch()
    {
        if (colorSwitchGraphics == null) return;
        var rt = colorSwitchGraphics;
        // Each turn runs from 0 to a full circle, so it ends where it began and repeated turns do
        // not add up.
        Tween.To(() => 0f, a => rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a * MathX.Deg2Rad), 360f, 0.6f).SetRealtime().SetTarget(this);
    }
}
