using Kalder.Engine.Services;

namespace Kalder.Sdk;

/// <summary>
/// The simulated advertisement network. An advertisement is a full-screen panel with a countdown and a
/// close control; a view draws <see cref="current"/> and calls <see cref="Close"/> from its close control.
/// Advanced by <see cref="Update"/> with unscaled frame time.
/// </summary>
public sealed class AdNetwork
{
    public enum AdKind { Rewarded, Interstitial }

    public sealed class ShownAd
    {
        public readonly string place;
        public readonly AdKind kind;
        public readonly float duration;
        public readonly float closeDelay;
        public float elapsed { get; internal set; }
        public float secondsRemaining => MathF.Max(0f, duration - elapsed);
        /// <summary>0 to 1 over the countdown.</summary>
        public float progress => duration <= 0f ? 1f : MathF.Min(1f, elapsed / duration);
        public bool canClose => elapsed >= closeDelay;
        internal Action<bool>? onClose;

        internal ShownAd(string place, AdKind kind, float duration, float closeDelay, Action<bool>? onClose)
        {
            this.place = place;
            this.kind = kind;
            this.duration = duration;
            this.closeDelay = closeDelay;
            this.onClose = onClose;
        }
    }

    public PelloraSettings settings;
    private readonly Func<bool> isPremium;

    /// <summary>Real seconds this network has been updated for; rate limits are times on this clock.</summary>
    public float realTime { get; private set; }
    public ShownAd? current { get; private set; }
    public bool isShowing => current != null;
    public bool started { get; private set; }
    public int levelsFinished { get; private set; }
    /// <summary>Rewarded advertisements watched to the end, and interstitials shown (the bot's summary).</summary>
    public int rewardedWatched { get; private set; }
    public int interstitialsShown { get; private set; }

    private float rewardedReadyTime = float.PositiveInfinity;
    private float interstitialReadyTime = float.PositiveInfinity;
    private float lastInterstitialTime = float.NegativeInfinity;

    public event Action<ShownAd>? opened;
    /// <summary>The advertisement closed; the bool is whether it was watched to the end.</summary>
    public event Action<ShownAd, bool>? closed;

    public AdNetwork(PelloraSettings settings, Func<bool> isPremium)
    {
        this.settings = settings;
        this.isPremium = isPremium;
    }

    /// <summary>The SDK is ready: advertisements start loading.</summary>
    public void Start()
    {
        if (started) return;
        started = true;
        rewardedReadyTime = realTime + settings.adLoadSeconds;
        interstitialReadyTime = realTime + settings.adLoadSeconds;
    }

    public void Update(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f) || float.IsInfinity(unscaledDeltaTime)) return;
        realTime += unscaledDeltaTime;
        if (current == null) return;
        current.elapsed += unscaledDeltaTime;
        if (current.secondsRemaining <= 0f) Finish();
    }

    public void LevelFinished() => levelsFinished++;

    /// <summary>What decides when the next advertisements are available (a replay starts its network where the match's was).</summary>
    public (float realTime, bool started, int levelsFinished, float rewardedReady, float interstitialReady, float lastInterstitial) pacing
    {
        get => (realTime, started, levelsFinished, rewardedReadyTime, interstitialReadyTime, lastInterstitialTime);
        set => (realTime, started, levelsFinished, rewardedReadyTime, interstitialReadyTime, lastInterstitialTime) = value;
    }

    /// <summary>
    /// The advertisement on screen and how far it has run (a replay starts with the one its match started under).
    /// One set here has no close callback: the screen that asked for it belongs to a scene gone by.
    /// </summary>
    public (string place, AdKind kind, float duration, float closeDelay, float elapsed)? showing
    {
        get => current is { } ad ? (ad.place, ad.kind, ad.duration, ad.closeDelay, ad.elapsed) : null;
        set => current = value is { } v ? new ShownAd(v.place, v.kind, v.duration, v.closeDelay, null) { elapsed = v.elapsed } : null;
    }

    public bool IsRewardedAvailable(string place) =>
        started && current == null && settings.rewardedEnabled == 1 && realTime >= rewardedReadyTime;

    public bool IsInterstitialAvailable(string place) =>
        started && current == null && settings.interstitialEnabled == 1 && !isPremium()
        && realTime >= interstitialReadyTime
        && realTime - lastInterstitialTime >= settings.interstitialMinSeconds
        && levelsFinished >= settings.interstitialFirstAfterLevels;

    /// <summary>Shows a rewarded advertisement; <paramref name="onClose"/> runs once, with true only when it was watched to the end.</summary>
    public bool ShowRewarded(string place, Action<bool>? onClose)
    {
        if (!IsRewardedAvailable(place))
        {
            Debug.Log($"No rewarded advertisement available for {place}");
            Invoke(onClose, false, place);
            return false;
        }
        Open(new ShownAd(place, AdKind.Rewarded, settings.rewardedSeconds, settings.rewardedCloseDelay, onClose));
        return true;
    }

    /// <summary>Shows an interstitial when pacing allows; <paramref name="onClose"/> runs once, when it closes or at once when none is shown.</summary>
    public bool ShowInterstitial(string place, Action? onClose = null)
    {
        Action<bool>? callback = onClose == null ? null : _ => onClose();
        if (!IsInterstitialAvailable(place))
        {
            Invoke(callback, false, place);
            return false;
        }
        Open(new ShownAd(place, AdKind.Interstitial, settings.interstitialSeconds, settings.interstitialCloseDelay, callback));
        return true;
    }

    /// <summary>The player's close control: before the countdown ends it earns nothing. Ignored while the control is hidden.</summary>
    public bool Close()
    {
        if (current == null || !current.canClose) return false;
        End(current.secondsRemaining <= 0f);
        return true;
    }

    /// <summary>The countdown ran out: the advertisement was watched.</summary>
    public void Finish()
    {
        if (current != null) End(true);
    }

    private void Open(ShownAd ad)
    {
        current = ad;
        Debug.Log($"Showing {ad.kind} advertisement at {ad.place}");
        opened?.Invoke(ad);
        if (ad.duration <= 0f) Finish();
    }

    private void End(bool watched)
    {
        var ad = current!;
        current = null;
        if (ad.kind == AdKind.Rewarded)
        {
            // one closed early paid nothing and stays loaded: the offer's button is usable again at once
            if (watched) rewardedReadyTime = realTime + settings.adLoadSeconds;
        }
        else
        {
            interstitialReadyTime = realTime + settings.adLoadSeconds;
            lastInterstitialTime = realTime;
        }
        var callback = ad.onClose;
        ad.onClose = null;
        closed?.Invoke(ad, watched);
        bool rewarded = ad.kind == AdKind.Rewarded && watched;
        if (rewarded) rewardedWatched++;
        else if (ad.kind == AdKind.Interstitial) interstitialsShown++;
        Invoke(callback, rewarded, ad.place);
    }

    private static void Invoke(Action<bool>? callback, bool result, string place)
    {
        if (callback == null) return;
        try
        {
            callback(result);
        }
        catch (Exception e)
        {
            Debug.LogError($"Advertisement callback for {place} failed: {e}");
        }
    }
}
