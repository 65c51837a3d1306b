using System.Collections;
using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Sdk;

namespace Kalder.Meta;

/// <summary>
/// The 3D model of a character token. Revealed from a lucky box it first moves aside (fly to corner), then into the
/// token card's bar (fly to progress bar), where it vanishes.
/// </summary>
public class TokenModel : Behaviour
{
    public BlobShadow? shadow;
    public Transform? centerPoint;
    public PuckSkin.Orientation luckyBoxOrientation = new() { rotation = new Vector3(90f, 180f, 0f) };
    public CurrencyUI.CurrencyType currencyType;

    private Vector3? barPoint;
    private Coroutine? motion;

    /// <summary>Where the fly to the progress bar ends.</summary>
    public void FlyTo(Vector3 point) => barPoint = point;

    public void Fire(int trigger)
    {
        if (!gameObject.activeInHierarchy) return;
        if (motion != null) StopCoroutine(motion);
        if (trigger == Reward.FLY_TO_CORNER) motion = StartCoroutine(Move(CornerPoint(), 0.5f, 0.6f, 0.4f));
        else if (trigger == Reward.FLY_TO_PROGRESS_BAR_TRIGGER) motion = StartCoroutine(Move(barPoint ?? transform.position, 0.3f, 0.15f, 0.3f, vanish: true));
    }

    /// <summary>Up and to the left of where it was, as seen from the camera.</summary>
    private Vector3 CornerPoint()
    {
        var cam = Camera.main?.transform;
        var right = cam != null ? cam.right : Vector3.UnitX;
        var up = cam != null ? cam.up : Vector3.UnitY;
        return transform.position - right * 1.3f + up * 1.1f;
    }

    private IEnumerator Move(Vector3 to, float duration, float endScale, float spinTurns, bool vanish = false)
    {
        var from = transform.position;
        var fromScale = transform.localScale;
        var toScale = fromScale * endScale;
        var rot = transform.rotation;
        for (float t = 0f; t < 1f;)
        {
            t = MathF.Min(1f, t + Time.deltaTime / duration);
            float a = Mathf.SmoothStep01(t);
            transform.position = Vector3.Lerp(from, to, a);
            transform.localScale = Vector3.Lerp(fromScale, toScale, a);
            transform.rotation = MathX.Yaw(360f * spinTurns * a) * rot;
            if (t < 1f) yield return null;
        }
        if (vanish) gameObject.SetActive(false);
        motion = null;
    }
}

/// <summary>
/// The token card after a token reveal: the character the token pays for, a bar of the tokens held against its
/// price and a line on what collecting more brings.
///
/// Rules:
/// - It shows the amount held before this token; the fill then counts this token in (the reward grants it later).
/// - The line reads "character unlocked" once the count reaches the price, else "collect all to unlock".
/// </summary>
public class TokenModelWithProgressBar : Behaviour
{
    public static readonly int WIN_TRIGGER = Animator.StringToHash("Win");
    public static readonly int EMOTE_ID_KEY = Animator.StringToHash("EmoteId");
    public const float CANVAS_UNITS = 260f;

    public Transform? modelHolder;
    public UiProgressBar? progressBar;
    public Text? progressBarText;
    public Text? collectMoreText;
    public Canvas? canvas;
    public AnimationCurve progressFillCurve = AnimationCurve.Smooth();
    public CurrencyUI.CurrencyType currencyType;
    public int price;

    private Image? icon;

    /// <summary>A card from the template, or one built here when there is none.</summary>
    public static TokenModelWithProgressBar? Create(GameObject? template, Transform parent)
    {
        if (template != null) return Instantiate(template, parent).GetComponent<TokenModelWithProgressBar>();
        var go = new GameObject("TokenModelWithProgressBar");
        go.transform.SetParent(parent, false);
        return go.AddComponent<TokenModelWithProgressBar>();
    }

    protected override void Awake()
    {
        if (canvas == null) Build();
    }

    private void Build()
    {
        // the card stands clear of the floor, which would hide its lower half; the character on top of it
        modelHolder = Shapes.Empty(transform, "ModelHolder", new Vector3(0f, 0.6f, 0f)).transform;
        canvas = UI.CreateWorldCanvas("Canvas", new Vector2(520f, 230f), CANVAS_UNITS, transform);
        canvas.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var card = Widgets.Panel(canvas.transform, new Vector2(520f, 230f), name: "Card");
        ((RectTransform)card.transform).Stretch();
        var row = GameObject.CreateUI("Bar", card.transform);
        ((RectTransform)row.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new Vector2(0f, -36f), new Vector2(460f, 70f));
        progressBar = Widgets.ProgressBar(row.transform, new Vector2(380f, 56f), 0f, UiStyle.primary);
        ((RectTransform)progressBar.transform).Set(new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), Vector2.Zero, new Vector2(380f, 56f));
        // dark words read on the light track and on the fill alike
        progressBarText = ScreenParts.Label(progressBar.transform, "0/10", 34, UiStyle.textOnLight, bold: true, name: "ProgressText");
        ((RectTransform)progressBarText.transform).Stretch();
        icon = Widgets.Icon(row.transform, UiIcons.TOKEN_VIOLET, 70f, name: "TokenIcon");
        ((RectTransform)icon.transform).Set(new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        collectMoreText = Widgets.Label(card.transform, "", new Vector2(480f, 90f), fontSize: UiStyle.BODY, color: UiStyle.textOnLight, name: "CollectMore");
        ((RectTransform)collectMoreText.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new Vector2(0f, 22f), new Vector2(480f, 90f));
        foreach (var g in canvas.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
    }

    /// <summary>The icon of a currency: the icon set registers each currency under its value name, as price labels use it.</summary>
    public static string IconOf(CurrencyUI.CurrencyType type) => type.ToString();

    /// <summary>The middle of the bar in the world: where the flying token ends.</summary>
    public Vector3 BarPoint() => icon != null ? icon.transform.position : transform.position;

    public IEnumerator Initialize(LuckyBoxScreen.RewardData reward)
    {
        currencyType = Enum.Parse<CurrencyUI.CurrencyType>(reward.rewardName);
        var outfit = Var.GetPawnByTokenType(currencyType);
        price = outfit?.outfitSettings?.price ?? PawnTemplates.TOKEN_OUTFIT_PRICE;
        if (outfit != null && modelHolder != null)
        {
            var skin = Instantiate(outfit, modelHolder);
            skin.transform.localPosition = Vector3.Zero;
            skin.transform.localRotation = MathX.Yaw(180f);
            skin.transform.localScale = Vector3.One * 0.45f;
            skin.animationEventsEnabled = false;
            if (skin.pawnAnimator != null)
            {
                skin.pawnAnimator.preview = true;
                skin.pawnAnimator.Init();
                skin.pawnAnimator.DetachArm();
            }
            skin.animator?.SetInteger(EMOTE_ID_KEY, 0);
            skin.animator?.SetTrigger(WIN_TRIGGER);
        }
        if (icon != null) icon.sprite = UiIcons.Sprite(IconOf(currencyType));
        collectMoreText?.gameObject.SetActive(false);
        int held = GameContext.Current.wallet.Balance(currencyType);
        if (progressBar != null) progressBar.value = price > 0 ? (float)held / price : 1f;
        if (progressBarText != null) progressBarText.text = $"{held}/{price}";
        for (float t = 0f; ;)
        {
            t = MathF.Min(t + 5f * Time.deltaTime, 1f);
            transform.localScale = Vector3.One * t;
            if (t >= 1f) break;
            yield return null;
        }
        FaceCamera();
    }

    public IEnumerator StartFillSequence()
    {
        int n = GameContext.Current.wallet.Balance(currencyType) + 1;
        if (progressBarText != null) progressBarText.text = $"{n}/{price}";
        float start = progressBar?.value ?? 0f, end = price > 0 ? MathF.Min(1f, (float)n / price) : 1f;
        for (float t = 0f; ;)
        {
            t = MathF.Min(t + 3f * Time.deltaTime, 1f);
            if (progressBar != null) progressBar.value = Mathf.Lerp(start, end, progressFillCurve.Evaluate(t));
            if (t >= 1f) break;
            yield return null;
        }
        if (collectMoreText != null)
        {
            collectMoreText.text = PelloraLocalizedText.GetLocalizedValue(n >= price ? "characterUnlocked" : "collectAllToUnlock");
            collectMoreText.gameObject.SetActive(true);
            TweenPresets.Play(TweenPresets.POP, collectMoreText.transform);
        }
    }

    private void FaceCamera()
    {
        if (canvas != null && Camera.main is { } cam) canvas.transform.rotation = cam.transform.rotation;
    }

    protected override void LateUpdate() => FaceCamera();
}
