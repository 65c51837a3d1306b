using System.Globalization;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;
using Kalder.Meta;

namespace Kalder.Gui;

/// <summary>Debug builds: a corner readout of the game state, the level, the stage and the coins.</summary>
public sealed class DevOverlay : Behaviour
{
    public Text? readout;
    private string last = "";
    private float nextRefresh;

    public static void Ensure()
    {
        if (FindObjectOfType<DevOverlay>(includeInactive: true) != null) return;
        var canvas = UI.CreateCanvas("Developer overlay", sortingOrder: 900);
        DontDestroyOnLoad(canvas.gameObject);
        var label = UI.Label(canvas.transform, "", 30, new Color(1f, 1f, 1f, 0.85f), TextAnchor.UpperLeft);
        var rt = (RectTransform)label.transform;
        rt.Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(24f, -24f), new(620f, 220f));
        var text = label.GetComponent<Text>()!;
        text.raycastTarget = false;
        canvas.gameObject.AddComponent<DevOverlay>().readout = text;
    }

    protected override void LateUpdate()
    {
        if (readout == null) return;
        if (!Debug.isDebugBuild) { readout.gameObject.SetActive(false); return; }
        // a few refreshes a second are plenty for a readout, and keep the frame free of string building
        if (Time.unscaledTime < nextRefresh) return;
        nextRefresh = Time.unscaledTime + 0.2f;
        // the debug menu's card covers the corner; the readout would show through its title
        readout.gameObject.SetActive(!DebugMenu.shown);
        var logic = The.gameLogic;
        var pack = Var.saveData.levelPack;
        var level = logic?.currentLevel;
        string stage = level == null ? "-" : $"{level.currentStage + 1}/{level.stages.Length}";
        int coins = Var.saveData.currency?.currencyStatus?.GetValueOrDefault(CurrencyUI.CurrencyType.Coins) ?? 0;
        string text = string.Create(CultureInfo.InvariantCulture,
            $"{logic?.CurrentGameState.ToString() ?? "no game"}\nlevel {pack.overallLevel + 1} ({level?.name ?? "-"})  stage {stage}\ncoins {coins} (+{CurrencyUI.tempCoins:0})  speed {Var.saveData.currentMaxMovementSpeed:0}");
        if (text != last) readout.text = last = text;
    }
}
