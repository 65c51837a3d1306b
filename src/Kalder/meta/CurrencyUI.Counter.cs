using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Meta;

/// <summary>
/// The coin counter of the screen layer: it shows the wallet (<see cref="Wallet"/>) and animates.
///
/// Rules:
/// - The counter shows the saved coins plus the rounded pending total, shortened with a suffix (12.3K), and follows
///   every change of the wallet while it exists.
/// - <see cref="target3D"/> follows the counter's icon in the world, a fixed distance in front of the camera, so coins
///   flying in the arena end under the icon whatever the window's size.
/// </summary>
public partial class CurrencyUI : Behaviour
{
    public static readonly int HIDE_TRIGGER = Animator.StringToHash("Hide");
    public static readonly int ADD_TRIGGER = Animator.StringToHash("Add");
    /// <summary>How far in front of the camera the flying coins end.</summary>
    public const float TARGET_DEPTH = 3f;
    public const float HIDE_TIME = 0.2f;

    /// <summary>Coins earned in this match and not banked yet (the wallet holds them).</summary>
    public static double tempCoins => Wallet.pending;

    private static Wallet Wallet => GameContext.Current.wallet;

    public RectTransform? holder;
    public CanvasGroup? holderGroup;
    public Text? currencyText;
    public Image? icon;
    public Transform? target3D;
    public Coroutine? hideCoroutine;
    public bool open;

    private Wallet? wallet;
    private TweenHandle? bump;
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>The pending total as the counter shows and banks it.</summary>
    public static int RoundedTempCoins => Wallet.RoundedPending;

    /// <summary>Field coins that reached the counter join the wallet's pending coins.</summary>
    public static void Refresh(double extra, bool animate) => Wallet.AddPending(extra, animate);

    /// <summary>Hands over the pending coins (rounded half to even) and clears them; the caller credits them.</summary>
    public static int AccumulateTempCoins() => Wallet.TakePending();

    protected override void Awake()
    {
        wallet = Wallet;
        wallet.Changed += ShowTotal;
    }

    protected override void OnDestroy()
    {
        if (wallet != null) wallet.Changed -= ShowTotal;
        wallet = null;
    }

    protected override void Start() => ShowTotal(false);

    public void ShowTotal(bool animate)
    {
        if (currencyText != null) currencyText.text = NumberText.WithSuffix(Wallet.ShownCoins);
        if (animate) Bump();
    }

    /// <summary>A coin arrived: the collect sound and a bump of the icon.</summary>
    public void CollectCurrency(string soundGroup)
    {
        Audio.PlayClip(soundGroup, 1f, Rand.Effects.Range(0.95f, 1.1f), false);
        Bump();
    }

    private void Bump()
    {
        if (icon == null || !gameObject.activeInHierarchy) return;
        var rt = (RectTransform)icon.transform;
        bump?.Kill();
        bump = Tween.Custom(0.22f, k => rt.localScale = new Vector3(1f + 0.3f * MathF.Sin(k * MathF.PI)), rt).SetRealtime();
    }

    public void Unhide()
    {
        if (open) return;
        open = true;
        if (hideCoroutine != null) StopHide();
        if (holderGroup != null) holderGroup.alpha = 1f;
        holder?.gameObject.SetActive(true);
        ShowTotal(false);
    }

    public void Hide()
    {
        if (!open) return;
        open = false;
        var host = (Behaviour?)The.gameUI ?? this;
        if (hideCoroutine != null) StopHide();
        hideCoroutine = host.StartCoroutine(HideSequence());
    }

    private void StopHide()
    {
        ((Behaviour?)The.gameUI ?? this).StopCoroutine(hideCoroutine!);
        hideCoroutine = null;
    }

    private IEnumerator HideSequence()
    {
        for (float t = 0f; t < HIDE_TIME; t += Time.unscaledDeltaTime)
        {
            if (holderGroup != null) holderGroup.alpha = 1f - t / HIDE_TIME;
            yield return null;
        }
        holder?.gameObject.SetActive(false);
        hideCoroutine = null;
    }

    protected override void LateUpdate() => PlaceTarget();

    /// <summary>Puts <see cref="target3D"/> under the icon as the camera sees it.</summary>
    public void PlaceTarget()
    {
        var cam = The.camera?.camera;
        if (target3D == null || cam == null) return;
        var rt = (RectTransform)(icon != null ? icon.transform : transform);
        rt.GetWorldCorners(corners);
        var screen = new Vector3((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f, 0f);
        var ray = cam.ScreenPointToRay(screen);
        target3D.position = ray.origin + ray.direction * TARGET_DEPTH;
        target3D.rotation = cam.transform.rotation;
    }
}
