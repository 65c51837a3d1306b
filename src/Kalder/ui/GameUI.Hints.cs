using System.Numerics;
using Kalder.Engine;

namespace Kalder;

/// <summary>
/// The words the main menu shows until its screen is built: "tap to play". Nothing here takes the pointer.
/// </summary>
public partial class GameUI
{
    public Text? hintText;

    private void BuildHints()
    {
        if (Application.isHeadless) return;
        var canvas = UI.CreateCanvas("Match texts", sortingOrder: 5);
        hintText = Hint(canvas.transform, 56, 1, new Vector2(0f, 0f), new Vector2(0f, 95f));
        RefreshHints(shownState);
    }

    private static Text Hint(Transform parent, int size, int lines, Vector2 anchorY, Vector2 position)
    {
        var go = UI.Label(parent, "", size, Color.white);
        var rt = (RectTransform)go.transform;
        rt.Set(new Vector2(0f, anchorY.Y), new Vector2(1f, anchorY.Y), new Vector2(0.5f, 0.5f), position, new Vector2(-80f, size * (0.3f + 1.3f * lines)));
        var text = go.GetComponent<Text>()!;
        text.raycastTarget = false;
        text.fontStyle = FontStyle.Bold;
        return text;
    }

    private void RefreshHints(GameLogic.GameState state)
    {
        if (hintText == null) return;
        hintText.text = PelloraLocalizedText.GetLocalizedValue("tapToPlay");
        hintText.gameObject.SetActive(state == GameLogic.GameState.MainMenu);
    }
}
