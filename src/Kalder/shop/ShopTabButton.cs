/*
 * Passes a tap on a category button to the shop screen, or plays the locked response instead, and
 * matches the button's look to whichever category it is given.
 */
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Gui;
using Kalder.Sound;

namespace Kalder.Shop;

/// <summary>A category's button over the grid; a locked one only shakes its "coming soon" look.</summary>
public class ShopTabButton : Behaviour
{
    public static readonly int POP_TRIGGER = Animator.StringToHash("Pop");

    public bool locked;
    public ShopScreen.CategoryType category;
    public GameObject? activeContent, inactiveContent;
    public List<Image> notificationImages = new();
    public RectTransform? comingSoonAnimator;
    public ShopScreen? shopScreen;

    public void PressButton()
    {
        // A tap on the tab already open ends here, before any feedback or sound. Without a screen
        // or a current tab the left side is null, so the tap goes on.
        if (shopScreen?.currentTab?.categoryType == category) return;
        GameUI.ClickFeedback();
        if (locked)
        {
            if (comingSoonAnimator != null) UiAnimations.Pop(comingSoonAnimator);
            Audio.PlayClip(SoundNames.COMING_SOON_TEXT);
            return;
        }
        Audio.PlayClip(SoundNames.SWITCH_SHOP_TAB);
        shopScreen?.SetCategory(category);
    }

    public void Refresh(ShopScreen.CategoryType current)
    {
        activeContent?.SetActive(category == current);
        inactiveContent?.SetActive(category != current);
        // Hides the images whichever category is current.
        foreach (var image in notificationImages) image.gameObject.SetActive(false);
    }
}
