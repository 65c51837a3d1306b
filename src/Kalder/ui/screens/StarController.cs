using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Gui;

/// <summary>
/// The row of stars of the rating prompt: the stars before the pressed one fill, the pressed one shows pressed,
/// the rest empty; the prompt learns the 1-based rating.
/// </summary>
public class StarController : Behaviour
{
    public Star[] stars = Array.Empty<Star>();
    public Sprite? pressedStar, emptyStar, fullStar;
    public int lastStarIndex;
    /// <summary>Told the rating (the prompt's star handler).</summary>
    public Action<int>? starPressed;

    public void StarPressed(Star star)
    {
        bool before = true;
        for (int i = 0; i < stars.Length; i++)
        {
            var s = stars[i];
            if (s == star)
            {
                lastStarIndex = i + 1;
                s.SetSprite(pressedStar);
                before = false;
            }
            else s?.SetSprite(before ? fullStar : emptyStar);
        }
        starPressed?.Invoke(lastStarIndex);
    }
}

/// <summary>One star of the rating row.</summary>
public class Star : Behaviour
{
    public Image? myImage;

    protected override void Awake() => myImage ??= GetComponent<Image>();

    public void SetSprite(Sprite? sprite)
    {
        if (myImage != null) myImage.sprite = sprite;
    }
}
