using System.Reflection;
using System.Text;
using Kalder.Content;
using Kalder.Core;

namespace Kalder.Sdk;

/// <summary>
/// Settings of the publisher SDK stand-in, from data/sdk.json and an optional "sdk.json" in the persistent
/// data folder. Credentials ship empty; a text field can also come from the environment variable
/// KALDER_PELLORA_ + its name in upper snake case (appKeyDesktop → KALDER_PELLORA_APP_KEY_DESKTOP).
/// </summary>
public class PelloraSettings
{
    public const string FILE = "sdk.json";
    public const string ENVIRONMENT_PREFIX = "KALDER_PELLORA_";

    public string appKeyAndroid = "";
    public string appKeyIos = "";
    public string appKeyDesktop = "";
    public string appSecretAndroid = "";
    public string appSecretIos = "";
    public string appSecretDesktop = "";
    public string crossPromotionKey = "";
    public string attributionKey = "";
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
    /// <summary>The store's app-details page; the application id is added as its "id" parameter. Opened only as http(s).</summary>
    public string storePageAddress = "https://play.google.com/store/apps/details";
    public string applicationId = "com.pellora.kalder";
    /// <summary>The no-ads product's price as the simulated store shows it.</summary>
    public string noAdsPrice = "$2.99";
    /// <summary>1: the simulated store answers; 0: it reports itself unavailable.</summary>
    public int storeAvailable = 1;

    /// <summary>Real seconds from start until the SDK reports itself ready.</summary>
    public float initializationSeconds = 1f;
    /// <summary>1: the simulated network has rewarded advertisements.</summary>
    public int rewardedEnabled = 1;
    public int interstitialEnabled = 1;
    /// <summary>Real seconds an advertisement takes to load, after start and after each one shown.</summary>
    public float adLoadSeconds = 1f;
    /// <summary>Countdown of a rewarded advertisement; watching it to the end earns the reward.</summary>
    public float rewardedSeconds = 5f;
    public float interstitialSeconds = 3f;
    /// <summary>Real seconds before the close control appears.</summary>
    public float rewardedCloseDelay = 0f;
    public float interstitialCloseDelay = 1f;
    /// <summary>Minimum real seconds from the end of one interstitial to the start of the next.</summary>
    public float interstitialMinSeconds = 45f;
    /// <summary>Levels finished (won or lost) in this session before the first interstitial.</summary>
    public int interstitialFirstAfterLevels = 2;

    public static PelloraSettings Load(string? overrideFolder = null)
    {
        var settings = new PelloraSettings();
        JsonRecordLoader.ApplyFile(settings, DataFiles.PathOf(FILE));
        string overridePath = Path.Combine(overrideFolder ?? Var.dataPath, FILE);
        if (File.Exists(overridePath)) JsonRecordLoader.ApplyFile(settings, overridePath);
        settings.ApplyEnvironment(name => Environment.GetEnvironmentVariable(name));
        return settings;
    }

    public void ApplyEnvironment(Func<string, string?> getVariable)
    {
        foreach (var field in GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType != typeof(string)) continue;
            string? value = getVariable(ENVIRONMENT_PREFIX + UpperSnake(field.Name));
            if (!string.IsNullOrEmpty(value)) field.SetValue(this, value);
        }
    }

    /// <summary>The application key of the platform the game runs on.</summary>
    public string AppKeyForPlatform() =>
        OperatingSystem.IsAndroid() ? appKeyAndroid : OperatingSystem.IsIOS() ? appKeyIos : appKeyDesktop;

    public static string UpperSnake(string name)
    {
        var s = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0) s.Append('_');
            s.Append(char.ToUpperInvariant(name[i]));
        }
        return s.ToString();
    }
}
