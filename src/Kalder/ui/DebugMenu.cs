/*
 * Builds a card of buttons that act on the running game, and keeps it hidden until Enable finds
 * that the build allows it. Layout ties each button to one of the public methods. Those that
 * change progress edit the save record through Var, store it where they wrote to it directly, and
 * then go through Restart so that the scene comes up from the new state. Adding currency,
 * switching the no-ads flag and choosing a currency take effect in place, without a reload. The
 * labels they rewrite are fields that Layout fills, so Build has to run before the menu can show
 * anything.
 */
using System.Globalization;
using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;
using Kalder.Meta;
using Kalder.Missions;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// The developer's debug menu: progress, currencies, missions and cosmetics at a tap, and the opponents' speeds.
///
/// Rules:
/// - It opens only through <see cref="Enable"/>, and only in a debug build or when the game logic's
///   <c>enableDebugInRelease</c> is set; <see cref="Open"/> does nothing, so no screen chain or launch option opens it.
/// - The actions that change progress reload the scene at once, without saving the match's missions.
/// - While the no-ads cheat is on in a debug build, the game requests no interstitial.
/// </summary>
public partial class DebugMenu : MenuScreen
{
    public const string NO_ADS_ON = "No Ads Enabled", NO_ADS_OFF = "No Ads Disabled";

    /// <summary>
    /// The flag lives in the current game context and not in the menu, so it can be read with no
    /// menu built. Setting it doesn't touch the label; Enable and ToggleNoAdsCheat write that
    /// themselves.
    /// </summary>
    public static bool noAdsCheatEnabled { get => GameContext.Current.noAdsCheat; set => GameContext.Current.noAdsCheat = value; }
    /// <summary>Whether the menu is up.</summary>
    public static bool shown => FindMenuScreen<DebugMenu>() is { open: true };
    /// <summary>
    /// While there is no game logic, the release switch counts as off and only a debug build allows
    /// the menu.
    /// </summary>
    public static bool Allowed => Debug.isDebugBuild || (The.gameLogic?.enableDebugInRelease ?? false);

    public RectTransform? opponentSpeeds;
    public Text? noAdsCheat, currencyLabel;
    public readonly List<Text> createdTexts = new();
    public CurrencyUI.CurrencyType chosenCurrencyType = CurrencyUI.CurrencyType.Coins;
    /// <summary>
    /// Set on the first opening, so that later openings leave the currency label as the user last
    /// set it.
    /// </summary>
    public bool initedCurrencies;

    /// <summary>
    /// Builds the menu without showing it. Layout runs here because it creates the labels and the
    /// speed list that the other methods look for and quietly skip when they are null.
    /// </summary>
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<DebugMenu>(parent);
        screen.closePreviousMenu = false;
        screen.autoOrder = false;
        // over the head-up display as well as over every screen
        var sorting = screen.gameObject.AddComponent<Canvas>();
        sorting.overrideSorting = true;
        sorting.sortingOrder = GameUI.HUD_ORDER + 1;
        screen.Layout();
        // a developer's tool, packed to the screen's edges: it keeps its size at every interface scale
        GrowsWithText.Exempt(screen.gameObject);
        return screen;
    }

    /// <summary>Shows the menu where it is allowed; does nothing elsewhere.</summary>
    public static void Enable()
    {
        if (!Allowed) return;
        var menu = FindMenuScreen<DebugMenu>();
        if (menu == null) return;
        // The label is rewritten at each opening, since the flag can change while the menu is
        // closed. The opponents' speeds below are likewise read afresh, as a snapshot that doesn't
        // update while the menu stays up.
        if (menu.noAdsCheat != null) menu.noAdsCheat.text = noAdsCheatEnabled ? NO_ADS_ON : NO_ADS_OFF;
        menu.Show();
        menu.InitOpponentSpeeds();
        if (!menu.initedCurrencies) menu.InitCurrencies();
    }

    /// <summary>Hides the menu if it is shown, else enables it (the debug key).</summary>
    public static void Toggle()
    {
        var menu = FindMenuScreen<DebugMenu>();
        // Closing needs no permission check; opening goes through Enable, which makes it.
        if (menu is { open: true }) menu.Close(false);
        else Enable();
    }

    public override void Open(bool useAnimation, bool setPreviousMenu) { }

    /// <summary>
    /// Calls the base version directly, because the override above is empty and would leave the
    /// menu closed. Enable is its only caller, which keeps the check on Allowed in front of it.
    /// </summary>
    private void Show() => base.Open(false, false);

    public void CloseButton() => Close(false);

    // ---- actions ----

    public void Restart() => The.gameLogic?.RestartScene(false, false);

    public void ResetSaveData()
    {
        // The reset comes before the reload, so the scene starts from the fresh record.
        Var.Reset();
        Restart();
    }

    public void SkipLevel()
    {
        Var.AdvanceLevel();
        Restart();
    }

    public void PrevLevel()
    {
        // At overall level 0 there is nothing to step back to, so the level stays and only the
        // reload happens.
        if (Var.saveData.levelPack.overallLevel > 0) Var.PreviousLevel();
        Restart();
    }

    /// <summary>
    /// Advances one level at a time until the record says the tutorials are finished, or after 1000
    /// steps at the latest, then reloads once for the whole run.
    /// </summary>
    public void SkipFirstLevels()
    {
        // bounded: a catalogue without tutorials finishes them at once
        for (int i = 0; i < 1000 && !Var.saveData.levelPack.allTutorialsFinished; i++) Var.AdvanceLevel();
        Restart();
    }

    /// <summary>
    /// Coins go up by a flat 1000. Any other currency is topped up to one below the price of the
    /// first listed outfit sold for it: at a price of 50, a balance of 20 gets 29 and becomes 49,
    /// while a balance of 49 or more is left alone.
    /// </summary>
    public void AddCurrency()
    {
        if (chosenCurrencyType == CurrencyUI.CurrencyType.Coins)
        {
            Credit(CurrencyUI.CurrencyType.Coins, 1000);
            return;
        }
        // enough for all but the last token of the first outfit it pays for, so that buying it can be tried by playing
        var price = The.resources?.pawnSkins.Select(s => s.outfitSettings).FirstOrDefault(o => o?.currencyType == chosenCurrencyType)?.price;
        // With no resources loaded, or no outfit sold for this currency, there is no price to aim
        // at and nothing is credited.
        if (price is not int p) return;
        int have = GameContext.Current.wallet.Balance(chosenCurrencyType);
        if (have < p - 1) Credit(chosenCurrencyType, p - 1 - have);
    }

    /// <summary>
    /// Saves straight after crediting, because no reload follows. Without game logic it neither
    /// credits nor saves.
    /// </summary>
    private static void Credit(CurrencyUI.CurrencyType type, int amount)
    {
        if (The.gameLogic == null) return;
        GameContext.Current.wallet.Credit(type, amount, true);
        Var.Save();
    }

    public void CurrencyTypeSwitched(int index)
    {
        var types = Enum.GetValues<CurrencyUI.CurrencyType>();
        // Wraps any index into the list, negative ones too, since % keeps the sign in C#. With
        // three types, 3 gives 0, and -1 gives (-1 + 3) % 3 = 2.
        chosenCurrencyType = types[((index % types.Length) + types.Length) % types.Length];
        if (currencyLabel != null) currencyLabel.text = "Add: " + chosenCurrencyType;
    }

    /// <summary>
    /// Uses the enum's number as its position in the list, which holds as long as the currency
    /// types are numbered from 0 without gaps. After the last type the index wraps to the first.
    /// </summary>
    private void NextCurrency() => CurrencyTypeSwitched((int)chosenCurrencyType + 1);

    public void ToggleFPS() => DeveloperConsole.ToggleFPS();

    public void OpenLuckyBox()
    {
        // The menu closes even if there is no game logic to change state.
        Close(false);
        if (The.gameLogic is { } logic) logic.CurrentGameState = GameLogic.GameState.LuckyBox;
    }

    public void OpenMissionBigReward()
    {
        Close(false);
        LuckyBoxScreen.PrepareWithMissionBigReward();
    }

    /// <summary>
    /// Adds only names not yet in the record, so a second run makes no duplicates. If the resources
    /// aren't loaded, the three lists stay as they are, but the equipped items and the environments
    /// are still set.
    /// </summary>
    public void UnlockAll()
    {
        var d = Var.saveData;
        if (The.resources is { } r)
        {
            foreach (var name in r.pawnSkins.Select(s => s.name)) if (!d.unlockedOutfits.Contains(name)) d.unlockedOutfits.Add(name);
            foreach (var name in r.taunts.Select(s => s.name)) if (!d.unlockedTaunts.Contains(name)) d.unlockedTaunts.Add(name);
            foreach (var name in r.puckSkins.Select(s => s.name)) if (!d.unlockedPucks.Contains(name)) d.unlockedPucks.Add(name);
        }
        (d.currentOutfit, d.currentTaunt, d.currentPuck) = ("Stickman", "DefaultTaunt", "PuckSkin");
        // every environment built to its last decoration stage
        var blueprints = The.world?.arenaEnvironmentController?.allBluePrints;
        // Goes through the catalogue's types, so an environment with no level in the record yet
        // gets one. The blueprint's own top level is preferred; where none is found, the level is
        // STAGES - 1, as levels count from 0.
        foreach (var type in Var.catalogue.environmentBlueprints.Keys)
            if (type != World.EnvironmentType.Basic)
                d.environmentStatus.environmentLevels[type] = blueprints != null && blueprints.TryGetValue(type, out var b) ? b.MaxLevel : ArenaTemplates.STAGES - 1;
        Var.Save();
        Restart();
    }

    /// <summary>
    /// Leaves one outfit, one taunt and one puck, and equips those same three, so that nothing
    /// equipped is missing from the unlocked lists. Wallet and level progress aren't touched here.
    /// </summary>
    public void RemoveAll()
    {
        var d = Var.saveData;
        d.unlockedOutfits = new() { "Stickman" };
        d.unlockedTaunts = new() { "DefaultTaunt" };
        d.unlockedPucks = new() { "PuckSkin" };
        (d.currentOutfit, d.currentTaunt, d.currentPuck, d.currentColor) = ("Stickman", "DefaultTaunt", "PuckSkin", "Blue");
        // The keys are copied with ToList, so the loop doesn't walk the dictionary it is writing
        // to. Only environments already in the record are set to 0; Basic keeps its level and
        // becomes the current one below.
        foreach (var type in d.environmentStatus.environmentLevels.Keys.ToList())
            if (type != World.EnvironmentType.Basic) d.environmentStatus.environmentLevels[type] = 0;
        d.environmentStatus.currentEnvironment = (int)World.EnvironmentType.Basic;
        Var.Save();
        Restart();
    }

    public void NewMissions()
    {
        if (The.missionController is not { } missions) return;
        foreach (var d in Enum.GetValues<Mission.MissionDifficulty>())
        {
            // Counts the current mission of this difficulty as completed before replacing it. A
            // difficulty with no entry counts as 0 and so becomes 1.
            Var.saveData.missionInfo.completedMissions[d] = Var.saveData.missionInfo.completedMissions.GetValueOrDefault(d) + 1;
            missions.CreateNewMission(d, false);
        }
        Var.Save();
        Restart();
    }

    public void MakeMissionsDone() => MakeDone(Enum.GetValues<Mission.MissionDifficulty>());

    public void MakeHardMissionDone() => MakeDone(Mission.MissionDifficulty.Hard);

    /// <summary>
    /// Raises each mission's completed amount to what it requires, for example from 3 to 10 where
    /// 10 are needed, and does nothing else to it. When missions are off or there is no controller,
    /// it returns without saving or reloading.
    /// </summary>
    private void MakeDone(params Mission.MissionDifficulty[] difficulties)
    {
        if (!Var.MissionsEnabled() || The.missionController is not { } missions) return;
        foreach (var d in difficulties)
        {
            // A difficulty without a current mission or a progress record is passed over, and the
            // others still go ahead.
            if (missions.GetCurrentMission(d) is not { } mission || Var.saveData.missionInfo.missionProgress.GetValueOrDefault(d) is not { } status) continue;
            status.completedAmount = mission.GetProgress(d).requiredAmount;
        }
        Var.Save();
        Restart();
    }

    public void ToggleNoAdsCheat()
    {
        // Only the flag and its label change here: nothing is saved and the scene keeps running.
        noAdsCheatEnabled = !noAdsCheatEnabled;
        if (noAdsCheat != null) noAdsCheat.text = noAdsCheatEnabled ? NO_ADS_ON : NO_ADS_OFF;
    }

    public void InitOpponentSpeeds()
    {
        if (opponentSpeeds == null) return;
        // The labels of the last opening are removed first, or the new ones would lie over them.
        // The null check passes over entries that are already gone.
        foreach (var t in createdTexts) if (t != null) Destroy(t.gameObject);
        createdTexts.Clear();
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"Min Speed: {Var.MIN_MOVEMENT_SPEED:0.#}"),
            string.Create(CultureInfo.InvariantCulture, $"Current Max Speed: {Var.saveData.currentMaxMovementSpeed:0.#}"),
        };
        // Counts only the opponents present, so empty slots leave no gap: a list of one opponent,
        // an empty slot and another shows Opponent 1 and Opponent 2.
        int n = 1;
        foreach (var o in The.opponents) if (o != null) lines.Add(string.Create(CultureInfo.InvariantCulture, $"Opponent {n++} Speed: {o.movementSpeed:0.#}"));
        for (int i = 0; i < lines.Count; i++)
        {
            var t = Widgets.Label(opponentSpeeds, lines[i], new Vector2(900f, 50f), fontSize: UiStyle.CAPTION, color: UiStyle.textMuted, alignment: TextAnchor.MiddleLeft, name: "Speed");
            // Each row is 50 high and starts 52 below the one before, so the third sits at -104.
            ScreenParts.Place(t, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -i * 52f), new Vector2(900f, 50f));
            createdTexts.Add(t);
        }
    }

    public void InitCurrencies()
    {
        initedCurrencies = true;
        // Selects the current choice again just to have its name written on the button.
        CurrencyTypeSwitched((int)chosenCurrencyType);
    }

    // ---------------------------------------------------------------- look

    private void Layout()
    {
        ScreenParts.Backdrop(transform);
        var top = new Vector2(0.5f, 1f);
        var card = Widgets.Panel(transform, new Vector2(1000f, 1800f), name: "Card");
        ScreenParts.Place(card.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 1800f));
        var c = card.transform;
        title = Widgets.Title(c, "Debug menu", new Vector2(900f, 120f), onDark: false, fontSize: UiStyle.HEADING, name: "Title");
        ScreenParts.Place(title.transform.parent!, top, top, new Vector2(0f, -30f), new Vector2(900f, 120f));

        // The order here is the order in the grid, left to right and then down. The names matter
        // too: they become the button objects' names, and the loop below compares them to pick the
        // danger style and to find the currency label.
        var actions = new (string name, string label, Action action)[]
        {
            ("Restart", "Restart", Restart),
            ("ResetSaveData", "Reset save", ResetSaveData),
            ("SkipLevel", "Next level", SkipLevel),
            ("PrevLevel", "Previous level", PrevLevel),
            ("SkipFirstLevels", "Skip tutorials", SkipFirstLevels),
            ("ToggleFPS", "Frame rate", ToggleFPS),
            ("CurrencyType", "Add: Coins", NextCurrency),
            ("AddCurrency", "Add currency", AddCurrency),
            ("OpenLuckyBox", "Lucky box", OpenLuckyBox),
            ("OpenMissionBigReward", "Big reward", OpenMissionBigReward),
            ("NewMissions", "New missions", NewMissions),
            ("MakeMissionsDone", "Missions done", MakeMissionsDone),
            ("MakeHardMissionDone", "Hard mission", MakeHardMissionDone),
            ("ToggleNoAdsCheat", "No-ads cheat", ToggleNoAdsCheat),
            ("UnlockAll", "Unlock all", UnlockAll),
            ("RemoveAll", "Remove all", RemoveAll),
        };
        const float W = 440f, H = 104f, GAP = 20f;
        for (int i = 0; i < actions.Length; i++)
        {
            var (name, label, action) = actions[i];
            var kind = name is "ResetSaveData" or "RemoveAll" ? ButtonKind.Danger : ButtonKind.Secondary;
            var b = Widgets.Button(c, label, kind, () => { GameUI.ClickFeedback(); action(); }, size: new Vector2(W, H), name: name + "Button");
            // Even entries go left and odd ones right of the centre, at -230 and +230. Integer
            // division gives the row: entry 5 is in row 2, at -170 - 2 * 124 = -418.
            float x = (i % 2 == 0 ? -1f : 1f) * (W + GAP) * 0.5f;
            ScreenParts.Place(b, top, top, new Vector2(x, -170f - (i / 2) * (H + GAP)), new Vector2(W, H));
            var text = b.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Label");
            // Kept because this caption changes with the chosen currency.
            if (name == "CurrencyType") currencyLabel = text;
        }

        // The 8 is the number of rows that the sixteen actions fill, two to a row, which puts this
        // at -170 - 8 * 124 = -1162. It isn't worked out from the table, so a ninth row needs it
        // raised, or the label and the speed list will lie over the buttons.
        float below = -170f - 8 * (H + GAP);
        noAdsCheat = Widgets.Label(c, NO_ADS_OFF, new Vector2(900f, 56f), fontSize: UiStyle.CAPTION, color: UiStyle.textOnLight, bold: true,
            alignment: TextAnchor.MiddleLeft, name: "NoAdsCheat");
        ScreenParts.Place(noAdsCheat, top, top, new Vector2(0f, below), new Vector2(900f, 56f));
        var speeds = GameObject.CreateUI("OpponentSpeeds", c);
        opponentSpeeds = (RectTransform)speeds.transform;
        ScreenParts.Place(opponentSpeeds, top, top, new Vector2(0f, below - 70f), new Vector2(900f, 300f));

        var close = Widgets.Button(c, "Close", ButtonKind.Primary, () => { GameUI.ClickFeedback(); CloseButton(); }, UiIcons.CLOSE, new Vector2(560f, 130f), "CloseButton");
        var bottom = new Vector2(0.5f, 0f);
        ScreenParts.Place(close, bottom, bottom, new Vector2(0f, 40f), new Vector2(560f, 130f));
        defaultSelectable = backControl = close;
    }
}
