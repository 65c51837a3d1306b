namespace Kalder.Sdk;

/// <summary>What the game passes to the SDK at start.</summary>
public class PelloraConfig
{
    public string appKey = "";
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
    public string attributionKey = "";
}
