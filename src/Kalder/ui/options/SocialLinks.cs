using Kalder.Content;
using Kalder.Core;

namespace Kalder.Gui;

/// <summary>
/// The four pages the options screen's social buttons open: build settings in data/links.json, which "links.json"
/// in the data folder may override. Only absolute http and https addresses are kept; anything else is logged and its
/// button opens nothing (it still pays its visit, which is the player's tap, not the page).
/// </summary>
public sealed class SocialLinks
{
    public const string FILE = "links.json";

    public string norvaneFacebook = "";
    public string norvaneInstagram = "";
    public string quillonFacebook = "";
    public string quillonInstagram = "";

    public static SocialLinks Load(string? overrideFolder = null)
    {
        var links = new SocialLinks();
        JsonRecordLoader.ApplyFile(links, DataFiles.PathOf(FILE));
        string overridePath = Path.Combine(overrideFolder ?? Var.dataPath, FILE);
        if (File.Exists(overridePath)) JsonRecordLoader.ApplyFile(links, overridePath);
        return links;
    }

    public string AddressOf(SocialButton.TypeOfSocial type)
    {
        string address = type switch
        {
            SocialButton.TypeOfSocial.NorvaneFacebook => norvaneFacebook,
            SocialButton.TypeOfSocial.NorvaneInstagram => norvaneInstagram,
            SocialButton.TypeOfSocial.QuillonFacebook => quillonFacebook,
            SocialButton.TypeOfSocial.QuillonInstagram => quillonInstagram,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };
        return address;
    }
}
