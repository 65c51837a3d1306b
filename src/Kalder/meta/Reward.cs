/*
 * Turns a drawn reward into a model on show, an animated reveal and a change to the save record.
 * Initialize comes first: it builds the model and fills the pose fields, the coin list and the
 * onOpen hook that the later steps read. Appear then starts a coroutine that raises this object,
 * plays the token's extra scene if there is one, sets revealed and asks the box screen for its
 * continue button. Collect ends the path by releasing the coins or granting the item, then booking
 * the box. Grant, BookBox, CoinSplit and CompletesPrice are static and need no reveal.
 */
using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Services;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Meta;

/// <summary>
/// The reveal of a lucky box's reward, and its granting into the save record.
///
/// Rules:
/// - <see cref="Initialize"/> builds the revealed object hidden; <see cref="Appear"/> raises it out of the box
///   (0.5 s), spinning by kind; <see cref="Collect"/> grants it.
/// - Coins: up to ten coins share the amount (count = amount / 10 below 100, else 10; each worth amount / count,
///   integer division), so an amount below 10 gives no coins and credits nothing. They fly into the counter as
///   pending coins, which the scene reload that ends every box flow banks.
/// - A disc is unlocked and equipped. A token adds one; the token that completes its character's price unlocks and
///   equips the outfit and pays the price. An outfit is unlocked and equipped; a taunt likewise.
/// - The box kind books the rest: a basic box counts as opened, the mission big reward restarts its count and
///   cool-down, a postal package books nothing more.
/// - Granting happens once per reveal.
/// </summary>
public class Reward : Behaviour
{
    /// <summary>
    /// The strings must match the parameters in the animator controllers. TokenSequence fires the
    /// two flights on the token model; Cheer sets EmoteId and Win on an outfit's animator.
    /// </summary>
    public static readonly int FLY_TO_CORNER = Animator.StringToHash("FlyToCorner");
    public static readonly int FLY_TO_PROGRESS_BAR_TRIGGER = Animator.StringToHash("FlyToProgressBar");
    public static readonly int WIN_TRIGGER = Animator.StringToHash("Win");
    public static readonly int EMOTE_ID_KEY = Animator.StringToHash("EmoteId");
    public const int MAX_COINS = 10;

    /// <summary>Rises past its end and settles back: the reward pops out of the box.</summary>
    public AnimationCurve rewardAppearCurve = new(new Keyframe(0f, 0f, 0f, 2.4f), new Keyframe(0.7f, 1.08f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    public GameObject? tokenModelWithProgressBarPrefab;

    /// <summary>
    /// Null until Initialize; Collect then does nothing, and the reveal falls back to the look of a
    /// coin reward.
    /// </summary>
    public LuckyBoxScreen.RewardData? rewardData;
    public List<Coin> coins = new();
    public int valuePerCoin;
    /// <summary>
    /// Starting turn of this object in Euler angles, set for coins and tokens. A disc or an outfit
    /// is turned on its own copy instead, and this stays zero.
    /// </summary>
    public Vector3 rotation;
    /// <summary>
    /// Full size and shift of a token, taken from its model; other kinds take their size from the
    /// table in AppearSequence.
    /// </summary>
    public float endScale = 1f;
    public Vector3 offset;
    public Transform? rewardObject;
    public Coroutine? rotationCoroutine;
    /// <summary>
    /// Run by AppearSequence once this object is active, so an outfit starts its cheer as it rises
    /// and not while it is being built.
    /// </summary>
    public Action? onOpen;

    /// <summary>The reveal reached its end and the continue button is up (tests and the bot read it).</summary>
    public bool revealed { get; private set; }
    /// <summary>
    /// Set before anything is granted, so a second call of Collect returns at once.
    /// </summary>
    public bool collected { get; private set; }

    private GameObject? pouch;
    private TokenModel? tokenModel;
    private TokenModelWithProgressBar? card;
    /// <summary>
    /// Kept so that ReleaseCoins can stop the endless pulse.
    /// </summary>
    private Coroutine? pulse;

    private static Behaviour? Host => The.gameLogic;
    private static LuckyBoxScreen? Screen => MenuScreen.FindMenuScreen<LuckyBoxScreen>();

    /// <summary>Coins of a coin reward: how many and what each is worth.</summary>
    public static (int count, int value) CoinSplit(int coinReward)
    {
        // 250 gives 10 coins of 25; 60 gives 6 of 10; 95 gives 9 of 10, so 90 in all, the
        // remainder being dropped by the division.
        int count = coinReward < 100 ? coinReward / 10 : MAX_COINS;
        // An amount below 10 makes count 0, which must not reach the division.
        return (count, count == 0 ? 0 : coinReward / count);
    }

    /// <summary>
    /// A missing template or an unknown disc leaves rewardObject null and does not throw; the
    /// reveal then runs without a model.
    /// </summary>
    public void Initialize(LuckyBoxScreen.RewardData reward)
    {
        rewardData = reward;
        rewardObject = null;
        onOpen = null;
        switch (reward.rewardType)
        {
            case LuckyBoxScreen.RewardType.Coins:
            {
                var template = The.resources?.prefabs.pouchPrefab;
                if (template != null)
                {
                    pouch = Instantiate(template, transform);
                    pouch.transform.localPosition = Vector3.Zero;
                    rewardObject = pouch.transform;
                }
                var (count, value) = CoinSplit(reward.coinReward);
                valuePerCoin = value;
                var coinTemplate = The.resources?.prefabs.coin;
                // Without a coin template the loop does not run and the pouch appears alone.
                for (int i = 0; i < count && coinTemplate != null; i++)
                {
                    var go = Instantiate(coinTemplate, transform.position, MathX.Yaw(Rand.Effects.Range(0, 360)), transform);
                    var coin = go.GetComponent<Coin>();
                    if (coin == null) continue;
                    coin.shadow?.gameObject.SetActive(false);
                    // Held still and inactive until ReleaseCoins, which undoes both.
                    if (coin.body != null) coin.body.isKinematic = true;
                    go.SetActive(false);
                    coins.Add(coin);
                }
                rotation = new Vector3(0f, 180f, 0f);
                break;
            }
            case LuckyBoxScreen.RewardType.Pucks:
            {
                var skin = Var.GetPuckSkinByName(reward.rewardName, PuckSkin.SkinType.Puck);
                if (skin == null) break;
                var copy = Instantiate(skin, transform);
                copy.transform.localRotation = MathX.Euler(copy.luckyBoxOrientation.rotation);
                copy.transform.localPosition = copy.centerPoint != null ? -copy.centerPoint.localPosition : Vector3.Zero;
                copy.shadow?.gameObject.SetActive(false);
                copy.SetTrailVisibility(false);
                if (The.gameLogic?.GetTeamSkin(TeamType.Player) is { } team) copy.Refresh(team, false);
                rewardObject = copy.transform;
                break;
            }
            case LuckyBoxScreen.RewardType.Tokens:
            {
                // Throws when the name does not parse, before any model is built; CompletesPrice
                // and GrantItem use TryParse and carry on.
                var type = Enum.Parse<CurrencyUI.CurrencyType>(reward.rewardName);
                var template = The.resources?.prefabs.tokens.GetValueOrDefault(type);
                var model = template != null ? Instantiate(template, transform).GetComponent<TokenModel>() : null;
                if (model == null) break;
                rotation = model.luckyBoxOrientation.rotation;
                endScale = model.luckyBoxOrientation.scale;
                offset = model.luckyBoxOrientation.position;
                // Places the model by the opposite of its centre point, so that it spins about its
                // middle and not its pivot: a centre at (0, 0.3, 0) puts the model at (0, -0.3,
                // 0).
                model.transform.localPosition = model.centerPoint != null ? -model.centerPoint.localPosition : Vector3.Zero;
                model.shadow?.gameObject.SetActive(false);
                tokenModel = model;
                rewardObject = model.transform;
                break;
            }
            case LuckyBoxScreen.RewardType.Outfit:
            {
                var skin = PoseOutfit(Var.GetOutfitByName(reward.rewardName));
                // The equipped taunt is looked up when the hook runs, not here.
                onOpen = () => Cheer(skin, Var.GetTauntId(Var.shop.currentTaunt));
                break;
            }
            case LuckyBoxScreen.RewardType.Taunt:
            {
                var taunt = Var.GetTauntByName(reward.rewardName);
                var skin = PoseOutfit(Var.GetOutfitByName(null));
                // The outfit merely performs the taunt that is the reward; a name with no taunt
                // sends emote id 0.
                onOpen = () => Cheer(skin, taunt?.tauntId ?? 0);
                break;
            }
            default:
                // A new reward type needs a case here and in GrantItem, which throws likewise;
                // AppearSequence would show it unspun at the default size.
                throw new ArgumentOutOfRangeException("rewardType", reward.rewardType, "rewardType");
        }
    }

    /// <summary>
    /// Also sets rewardObject. A null template gives null, which Cheer accepts.
    /// </summary>
    private PawnSkin? PoseOutfit(PawnSkin? template)
    {
        if (template == null) return null;
        var skin = Instantiate(template, transform);
        skin.transform.localPosition = new Vector3(0f, -0.2f, 0f);
        // the pawn's front looks down the arena, away from the camera: turned round, it faces the player
        skin.transform.localRotation = MathX.Euler(0f, 180f, 0f);
        skin.animationEventsEnabled = false;
        if (skin.pawnAnimator != null)
        {
            // Set before Init, so that Init already runs with the preview flag on.
            skin.pawnAnimator.preview = true;
            skin.pawnAnimator.Init();
        }
        rewardObject = skin.transform;
        return skin;
    }

    /// <summary>
    /// The emote id goes in before the trigger, so the transition that Win starts finds the right
    /// number.
    /// </summary>
    private static void Cheer(PawnSkin? skin, int emoteId)
    {
        if (skin?.animator == null) return;
        skin.animator.SetInteger(EMOTE_ID_KEY, emoteId);
        skin.animator.SetTrigger(WIN_TRIGGER);
    }

    public void Appear()
    {
        // The sequence itself switches this object active, so the game logic runs it where there
        // is one; this object is the fallback.
        if (Host is { } host) host.StartCoroutine(AppearSequence());
        else StartCoroutine(AppearSequence());
    }

    private IEnumerator AppearSequence()
    {
        var screen = Screen;
        var box = The.world?.currentLuckyBox;
        bool stored = screen != null && screen.luckyBoxId != -1;
        // A box with an id other than -1 is anchored at its content holder if it has one, any
        // other box at its own position. With no box, this object's present place serves.
        var anchor = box == null ? transform.position : stored && box.contentHolder != null ? box.contentHolder.position : box.transform.position;
        var endPos = anchor + new Vector3(0f, 1f, 0f) + offset;
        var startPos = endPos + new Vector3(0f, -0.5f, 0f);
        var kind = rewardData?.rewardType ?? LuckyBoxScreen.RewardType.Coins;
        transform.position = startPos;
        gameObject.SetActive(true);
        transform.localRotation = MathX.Euler(rotation);
        // the amount with its coin icon, above the pouch
        var amount = screen?.coinAmountHolder;
        if (amount != null)
        {
            amount.SetActive(kind == LuckyBoxScreen.RewardType.Coins);
            amount.transform.localScale = Vector3.One * 0.05f;
        }
        // Full size and spin in degrees per second: 100 is a turn in 3.6 s, -360 one a second the
        // other way. Outfits and taunts do not spin, so they keep facing the player.
        var (scale, spin) = kind switch
        {
            LuckyBoxScreen.RewardType.Coins => (1.15f, 100f),
            LuckyBoxScreen.RewardType.Pucks => (2.7f, 200f),
            LuckyBoxScreen.RewardType.Tokens => (endScale, -360f),
            _ => (1.3f, 0f),
        };
        // Spin and Pulse belong to this object, not to the host, so they start after it is active
        // and are stopped through it.
        if (spin != 0f) rotationCoroutine = StartCoroutine(Spin(spin));
        onOpen?.Invoke();
        // The exit sits in the middle so that t = 1 is applied before leaving; at 2 per second the
        // rise takes half a second.
        for (float t = 0f; ;)
        {
            t = MathF.Min(t + 2f * Time.deltaTime, 1f);
            float a = rewardAppearCurve.Evaluate(t);
            // Unclamped, since the default curve peaks at 1.08: a pouch goes from 0.115 to about
            // 1.23 and settles at 1.15. The position below overshoots in the same way.
            transform.localScale = Vector3.One * Mathf.LerpUnclamped(scale * 0.1f, scale, a);
            transform.position = Vector3.Lerp(startPos, endPos, a);
            if (amount != null) amount.transform.localScale = Vector3.One * a;
            if (t >= 1f) break;
            yield return null;
        }
        string caption = "claim";
        // Started after the rise, because both write localScale.
        if (kind == LuckyBoxScreen.RewardType.Coins) pulse = StartCoroutine(Pulse());
        if (kind == LuckyBoxScreen.RewardType.Tokens && rewardData != null)
        {
            // The button waits until the token has flown and the bar has filled.
            yield return TokenSequence();
            if (!CompletesPrice(rewardData)) caption = "continue";
        }
        revealed = true;
        screen?.ContinueAppear(caption);
    }

    /// <summary>True when this token brings its character's price together.</summary>
    public static bool CompletesPrice(LuckyBoxScreen.RewardData token)
    {
        if (!Enum.TryParse<CurrencyUI.CurrencyType>(token.rewardName, out var type)) return false;
        // Without an outfit or a price the maximum stands in, so the token does not complete
        // anything. GrantItem uses the same rule, which keeps the caption and the grant in
        // agreement.
        int price = Var.GetPawnByTokenType(type)?.outfitSettings?.price ?? int.MaxValue;
        // Counts the token as not yet credited, so ask before Grant: with a price of 20, a balance
        // of 19 completes it.
        return GameContext.Current.wallet.Balance(type) + 1 >= price;
    }

    private IEnumerator Spin(float degreesPerSecond)
    {
        while (true)
        {
            yield return new WaitForFixedUpdate();
            // Multiplied from the left, the step turns about the world's vertical axis however the
            // model is tilted. It runs until stopped, as TokenSequence does for tokens.
            transform.rotation = MathX.Yaw(degreesPerSecond * Time.fixedDeltaTime) * transform.rotation;
        }
    }

    /// <summary>
    /// Swells for one second and shrinks for one. The lower bound equals the pouch's full size in
    /// AppearSequence, so the pulse starts without a jump; change the two together.
    /// </summary>
    private IEnumerator Pulse()
    {
        while (true)
        {
            for (int dir = 0; dir < 2; dir++)
                for (float t = 0f; t < 1f;)
                {
                    yield return new WaitForFixedUpdate();
                    t = MathF.Min(1f, t + Time.fixedDeltaTime);
                    float k = dir == 0 ? t : 1f - t;
                    transform.localScale = Vector3.One * Mathf.Lerp(1.15f, 1.2f, k);
                }
        }
    }

    private IEnumerator TokenSequence()
    {
        yield return new WaitForSeconds(0.5f);
        // Stopped before the rotation is reset below, or the spin would go on turning this object
        // and the card placed under it.
        if (rotationCoroutine != null) StopCoroutine(rotationCoroutine);
        rotationCoroutine = null;
        var model = tokenModel;
        // Moved out with its world pose kept, so that resetting this object's turn and size for
        // the card does not disturb the token.
        if (model != null && The.world != null) model.transform.SetParent(The.world.transform, true);
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One * 1.5f;
        model?.Fire(FLY_TO_CORNER);
        yield return new WaitForSeconds(0.5f);
        card = TokenModelWithProgressBar.Create(tokenModelWithProgressBarPrefab, transform);
        // Without a card the sequence ends early, and AppearSequence still brings up the button.
        if (card == null || rewardData == null) yield break;
        yield return card.Initialize(rewardData);
        // The bar's point is asked for after the card has initialised, and the target is set
        // before the trigger starts the flight.
        if (model != null) model.FlyTo(card.BarPoint());
        model?.Fire(FLY_TO_PROGRESS_BAR_TRIGGER);
        yield return new WaitForSeconds(0.3f);
        yield return card.StartFillSequence();
    }

    /// <summary>Grants the reward into the save record (once) and books the box.</summary>
    public void Collect()
    {
        if (collected || rewardData == null) return;
        collected = true;
        var reward = rewardData;
        // Coins are sent off before the write; Grant adds nothing for them.
        if (reward.rewardType == LuckyBoxScreen.RewardType.Coins) ReleaseCoins();
        // the reward, the claim it may record and the box it books are one write
        Var.SaveOnce(() =>
        {
            Grant(reward);
            reward.onCollectCallback?.Invoke();
            // With no box screen found, the box is booked as a basic one.
            BookBox(Screen?.luckyBoxType ?? LuckyBox.LuckyBoxType.Basic);
            Var.Save();
        });
    }

    private void ReleaseCoins()
    {
        // Read before the pouch is hidden; the burst starts where the pouch stood, or at this
        // object if there was none.
        var at = pouch != null ? pouch.transform.position : transform.position;
        GameEffect.Spawn(The.resources?.effects.luckyBoxExplosion, at, Quaternion.Identity);
        pouch?.SetActive(false);
        if (pulse != null) StopCoroutine(pulse);
        The.gameUI?.ToggleCoinCounter(true);
        Audio.PlayClip(SoundNames.COIN_EXPLOSION);
        The.world?.currentLuckyBox?.starParticles?.Stop();
        foreach (var coin in coins)
        {
            if (coin == null) continue;
            // Taken out of this object, whose scale is still pulsed or enlarged, and then set to
            // its own normal size.
            if (The.world != null) coin.transform.SetParent(The.world.transform, true);
            coin.transform.localScale = Vector3.One;
            coin.gameObject.SetActive(true);
            if (coin.body != null)
            {
                // Made dynamic again before it gets its velocity: a random direction plus an
                // upward push, slowed by the drag.
                coin.body.isKinematic = false;
                coin.body.velocity = Rand.Effects.OnUnitSphere() * Rand.Effects.Range(3, 6) + new Vector3(0f, Rand.Effects.Range(5, 8), 0f);
                coin.body.drag = 2f;
            }
            coin.Collect(valuePerCoin);
        }
    }

    /// <summary>Puts an item reward into the save record; coins arrive by their flight instead.</summary>
    public static void Grant(LuckyBoxScreen.RewardData reward) => Var.SaveOnce(() => GrantItem(reward));

    private static void GrantItem(LuckyBoxScreen.RewardData reward)
    {
        var save = Var.shop;
        switch (reward.rewardType)
        {
            // Crediting here would pay twice, as each coin already carries its worth from
            // ReleaseCoins.
            case LuckyBoxScreen.RewardType.Coins:
                break;
            case LuckyBoxScreen.RewardType.Pucks:
                save.UnlockPuck(reward.rewardName);
                save.currentPuck = reward.rewardName;
                Pellora.trackItem(reward.rewardName);
                break;
            case LuckyBoxScreen.RewardType.Tokens:
            {
                if (!Enum.TryParse<CurrencyUI.CurrencyType>(reward.rewardName, out var type))
                {
                    // Logged and passed over, not thrown, so Collect still books the box.
                    Debug.LogError($"A lucky box token of unknown kind \"{reward.rewardName}\" is not granted.");
                    break;
                }
                var wallet = GameContext.Current.wallet;
                // Credited before the spending, since this token counts towards the price: 19
                // becomes 20 and can pay a price of 20.
                wallet.Credit(type, 1);
                var outfit = Var.GetPawnByTokenType(type);
                int price = outfit?.outfitSettings?.price ?? int.MaxValue;
                // enough tokens pay for their outfit at once
                if (outfit != null && wallet.TrySpend(type, price))
                {
                    save.currentOutfit = outfit.name;
                    save.UnlockOutfit(outfit.name);
                }
                break;
            }
            case LuckyBoxScreen.RewardType.Outfit:
                save.currentOutfit = reward.rewardName;
                save.UnlockOutfit(reward.rewardName);
                break;
            case LuckyBoxScreen.RewardType.Taunt:
                save.UnlockTaunt(reward.rewardName);
                save.currentTaunt = reward.rewardName;
                break;
            default:
                throw new ArgumentOutOfRangeException("rewardType", reward.rewardType, "rewardType");
        }
        Var.Save();
    }

    /// <summary>What the kind of box books once its reward is granted.</summary>
    public static void BookBox(LuckyBox.LuckyBoxType type)
    {
        // A kind without a case books nothing. Nothing is saved here either: Collect calls
        // Var.Save right after, and another caller has to do the same.
        var save = Var.saveData;
        switch (type)
        {
            case LuckyBox.LuckyBoxType.MissionBigReward:
                save.missionInfo.missionsCompletedTowardsBigReward = 0;
                save.missionInfo.bigRewardTakenOn = GameClock.Now;
                Pellora.trackItem("Mission Big Reward");
                break;
            case LuckyBox.LuckyBoxType.Basic:
                save.luckyBoxStatus.openedLuckyBoxCount++;
                break;
        }
    }
}
