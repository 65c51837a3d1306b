/*
 * Builds two text labels on a canvas of their own and sets their wording, colour and visibility
 * from a game state. BuildHints creates both through Hint, then calls RefreshHints once with
 * shownState, so they match the current state from the start. RefreshHints must run again for each
 * later state change to show.
 */
using System.Numerics;
using Kalder.Engine;

namespace Kalder;

/// <summary>
/// The few words the match shows until its screens are built: the level number while playing, and the
/// result at the end of a level. Nothing here takes the pointer.
/// </summary>
public partial class GameUI
{
    public Text? levelText, resultText;

    private void BuildHints()
    {
        if (Application.isHeadless) return;
        var canvas = UI.CreateCanvas("Match texts", sortingOrder: 5);
        levelText = Hint(canvas.transform, 64, 1, new Vector2(0f, 1f), new Vector2(0f, -150f));
        resultText = Hint(canvas.transform, 110, 2, new Vector2(0f, 0.5f), new Vector2(0f, 300f));
        RefreshHints(shownState);
    }

    /// <summary>
    /// Only the Y of anchorY is used; the label spans its parent's width less 80 units, 40 a side.
    /// Height grows with the lines: size 110 with 2 lines gives 110 * 2.9 = 319.
    /// </summary>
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
        // Both stay null in a headless run, where BuildHints returns early.
        if (levelText == null || resultText == null) return;
        int level = Var.saveData.levelPack.overallLevel + 1;
        levelText.text = PelloraLocalizedText.GetLocalizedValue("levelX", level.ToString());
        levelText.gameObject.SetActive(state == GameLogic.GameState.Gameplay);
        // The title is read here, so it must be set before the refresh. Other states also get the
        // defeat text, but the label is then hidden.
        resultText.text = state == GameLogic.GameState.LevelComplete ? levelCompleteTitle : PelloraLocalizedText.GetLocalizedValue("defeat");
        resultText.color = state == GameLogic.GameState.LevelComplete ? new Color(1f, 0.85f, 0.25f, 1f) : new Color(1f, 0.45f, 0.4f, 1f);
        resultText.gameObject.SetActive(state is GameLogic.GameState.LevelComplete or GameLogic.GameState.GameOver);
    }
}
