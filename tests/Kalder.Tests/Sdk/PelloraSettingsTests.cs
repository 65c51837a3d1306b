/*
 * Checks the SDK settings from two sides: the settings file as it is deployed, parsed as raw JSON,
 * and the values that ApplyEnvironment lays over a settings object from a variable lookup.
 */
using System.Text.Json;

namespace Kalder.Tests.Sdk;

public class PelloraSettingsTests
{
    private static readonly string[] CREDENTIALS =
    {
        "appKeyAndroid", "appKeyIos", "appKeyDesktop", "appSecretAndroid", "appSecretIos", "appSecretDesktop",
        "crossPromotionKey", "attributionKey", "bannerAdUnitId", "interstitialAdUnitId", "rewardedAdUnitId",
    };

    [Fact]
    public void Shipped_settings_hold_no_credentials()
    {
        // Parsed as plain JSON and not through PelloraSettings, so GetProperty throws when a
        // listed name is missing from the file.
        using var file = JsonDocument.Parse(File.ReadAllText(DataFiles.PathOf(PelloraSettings.FILE)));
        foreach (string name in CREDENTIALS)
            Assert.Equal("", file.RootElement.GetProperty(name).GetString());
    }

    [Fact]
    public void Credentials_come_from_environment_variables()
    {
        var settings = new PelloraSettings();
        var variables = new Dictionary<string, string> { ["KALDER_PELLORA_APP_KEY_DESKTOP"] = "desk-key", ["KALDER_PELLORA_REWARDED_AD_UNIT_ID"] = "" };
        // The lookup is a delegate over a dictionary, so the process environment plays no part; a
        // name that is not in it yields null.
        settings.ApplyEnvironment(name => variables.GetValueOrDefault(name));
        Assert.Equal("desk-key", settings.appKeyDesktop);
        Assert.Equal("", settings.rewardedAdUnitId);
    }
}
