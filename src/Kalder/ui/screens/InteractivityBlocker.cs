using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Gui;

/// <summary>A full-screen panel that swallows every press while it is shown, with a line of text (a pending purchase).</summary>
public class InteractivityBlocker : Behaviour
{
    public Text? blockerText;

    public void Show(string text)
    {
        gameObject.SetActive(true);
        if (blockerText != null) blockerText.text = text;
    }

    public void Hide() => gameObject.SetActive(false);
}
