using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Util;

namespace Kalder.Meta;

/// <summary>
/// The coin button that stands on an arena prop: a tap bursts <see cref="value"/> coins out of it, each worth one,
/// which fly into the counter; <see cref="BANK_DELAY"/> s later they are banked and the button can be used again.
///
/// Rules:
/// - It always turns to face the camera, after the camera has moved for the frame.
/// - While its coins are out the button cannot be pressed, so one tap gives one burst.
/// - The coins are all in before the banking: the slowest arrives after about 1.25 s.
/// - It shows only while the main menu is up, where the arena can be tapped: not over a match, another screen or a fade.
/// </summary>
public class CurrencyRewardButton : Behaviour
{
    public const float BANK_DELAY = 1.5f;

    public RectTransform? coinCenter;
    public Button? button;
    public Text? valueText;
    public int value = 25;

    protected override void Awake()
    {
        button?.onClick.AddListener(Click);
        if (valueText != null) valueText.text = "+" + value;
    }

    private Canvas? canvas;

    protected override void LateUpdate()
    {
        var cam = The.camera?.camera;
        if (cam != null) transform.rotation = cam.transform.rotation;
        canvas ??= GetComponentInChildren<Canvas>(true);
        bool shown = The.gameUI?.MainMenuOpen() ?? true;
        if (canvas != null && canvas.gameObject.activeSelf != shown) canvas.gameObject.SetActive(shown);
    }

    public void Click()
    {
        GameUI.ClickFeedback();
        StartCoroutine(ClickSequence());
    }

    private IEnumerator ClickSequence()
    {
        if (button != null) button.interactable = false;
        var at = coinCenter != null ? coinCenter.position : transform.position;
        for (int i = 0; i < value; i++)
            CoinPool.Launch(GameServices.Of(gameObject), at, Rand.Effects.OnUnitSphere() * Rand.Effects.Range(1.5f, 2f) + new Vector3(0f, Rand.Effects.Range(4, 7), 0f), 1);
        yield return new WaitForSeconds(BANK_DELAY);
        The.gameLogic?.FinishFieldCoinGathering();
        if (button != null) button.interactable = true;
    }
}
