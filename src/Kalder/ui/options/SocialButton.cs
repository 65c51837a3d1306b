using System.Collections;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Shop;

namespace Kalder.Gui;

/// <summary>
/// One of the options screen's four social-network buttons. A tap opens its page; the first tap of a save record also
/// pays the remote <c>coinsForVisit</c>.
///
/// Rules:
/// - The record's flag of its type says whether the visit was paid; a paid button shows no coins.
/// - The flag is set, and the coins booked and saved, at the end of the reward sequence; a second tap during the
///   sequence finds the button not interactable, and one after it only opens the page.
/// - The sequence runs on the game logic, so closing the options screen does not lose the coins.
/// </summary>
public class SocialButton : Behaviour
{
    public enum TypeOfSocial { NorvaneFacebook = 0, NorvaneInstagram = 1, QuillonFacebook = 2, QuillonInstagram = 3 }

    public Button? button;
    public Image? background;
    public Text? coins;
    public TypeOfSocial typeOfSocial;
    public bool visited;
    /// <summary>The page addresses (the options screen loads them once per scene).</summary>
    public SocialLinks? links;

    public void Initialize()
    {
        visited = Visited(typeOfSocial);
        if (visited) Deactivate();
        else
        {
            background?.gameObject.SetActive(true);
            if (coins != null)
            {
                coins.gameObject.SetActive(true);
                coins.text = $"+{Pellora.gameConfig.coinsForVisit}";
            }
        }
    }

    public void Deactivate()
    {
        background?.gameObject.SetActive(false);
        coins?.gameObject.SetActive(false);
    }

    public void VisitAndGetCoins()
    {
        GameUI.ClickFeedback();
        Visit();
        if (visited) return;
        visited = true;
        if (button != null) button.interactable = false;
        var host = (Behaviour?)The.gameLogic ?? this;
        host.StartCoroutine(GetCoinsSequence(Pellora.gameConfig.coinsForVisit));
    }

    public void Visit()
    {
        string address = (links ??= SocialLinks.Load()).AddressOf(typeOfSocial);
        Application.OpenURL(address);
    }

    public IEnumerator GetCoinsSequence(int amount)
    {
        yield return new WaitForSeconds(0.15f);
        Deactivate();
        var ui = GameUI.current;
        bool hideCounter = MenuScreen.IsOpen(nameof(OptionsScreen)) || MenuScreen.IsOpen(nameof(ShopScreen));
        if (ui != null && amount > 0)
            yield return ui.StartCoroutine(ui.UICoinFlyAnimation(transform.position, true, amount, 1f, hideCounter));
        if (button != null) button.interactable = true;
        if (!hideCounter) yield return new WaitForSeconds(1.3f);
        // the visit and its coins are one write
        Var.SaveOnce(() =>
        {
            SetVisited(typeOfSocial);
            // the flown coins wait on the counter; a reward with nothing to fly is paid straight into the record
            if (ui != null && amount > 0) The.gameLogic?.FinishFieldCoinGathering();
            else if (amount > 0) GameContext.Current.wallet.Credit(CurrencyUI.CurrencyType.Coins, amount);
            Var.Save();
        });
    }

    public static bool Visited(TypeOfSocial type)
    {
        var d = Var.saveData;
        return type switch
        {
            TypeOfSocial.NorvaneFacebook => d.norvaneFacebookVisited,
            TypeOfSocial.NorvaneInstagram => d.norvaneInstagramVisited,
            TypeOfSocial.QuillonFacebook => d.quillonFacebookVisited,
            TypeOfSocial.QuillonInstagram => d.quillonInstagramVisited,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };
    }

    private static void SetVisited(TypeOfSocial type)
    {
        var d = Var.saveData;
        switch (type)
        {
            case TypeOfSocial.NorvaneFacebook: d.norvaneFacebookVisited = true; break;
            case TypeOfSocial.NorvaneInstagram: d.norvaneInstagramVisited = true; break;
            case TypeOfSocial.QuillonFacebook: d.quillonFacebookVisited = true; break;
            case TypeOfSocial.QuillonInstagram: d.quillonInstagramVisited = true; break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
    }
}
