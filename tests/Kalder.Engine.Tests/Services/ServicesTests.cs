
namespace Kalder.Engine.Tests.Services;

public class ServicesTests
{
    [Fact]
    public void Preferences_survive_a_round_trip_and_a_broken_file_is_set_aside()
    {
        string dir = Directory.CreateTempSubdirectory("kalder-prefs").FullName;
        string path = Path.Combine(dir, "preferences.json");
        PlayerPrefs.Open(path);
        PlayerPrefs.SetInt("SoundEnabled", 0);
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetString("name", "Kalder \"quoted\"");
        PlayerPrefs.Save();

        PlayerPrefs.Open(path);
        Assert.Equal(0, PlayerPrefs.GetInt("SoundEnabled", 1));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("Kalder \"quoted\"", PlayerPrefs.GetString("name"));
        Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
        Assert.Equal(3, PlayerPrefs.GetInt("name", 3));

        File.WriteAllText(path, "{ not json");
        PlayerPrefs.Open(path);
        Assert.False(PlayerPrefs.HasKey("SoundEnabled"));
        Assert.True(File.Exists(path + ".broken"));
        PlayerPrefs.Open(null);
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("not an address", false)]
    [InlineData("https://user:secret@example.org/", false)]
    [InlineData("https://example.org/a\nb", false)]
    [InlineData("http:///no-host", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        Application.openedUrls.Clear();
        var previous = Application.urlOpener;
        Application.urlOpener = _ => true;
        try
        {
            Assert.Equal(opened, Application.OpenURL(url));
            Assert.Equal(opened ? 1 : 0, Application.openedUrls.Count);
        }
        finally { Application.urlOpener = previous; }
    }
}
