/*
 * Lays out the calendar card, fills it with DailyReward cells and carries out the day's claim.
 * Open works out whether a claim is due, builds the cells if there are none, picks the button to
 * show and starts the staggered appearance. A tap on the claim button or on today's cell leads to
 * ClaimSequence, which runs the cell's plan and then saves. LateUpdate keeps the cells' models
 * placed while the screen is up, and Close hides them, as they live outside the screen's
 * hierarchy.
 */
using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;
using Kalder.Gui;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Meta;

/// <summary>
/// The calendar: nine days of the current page and, when a claim is due, the claim button.
///
/// Rules:
/// - The page and the day come from <see cref="Var.saveData"/>'s claim count alone: a missed day resets nothing.
/// - With a claim due the next day is today's and the back button is hidden; with none due (opened from the shop) the
///   last claimed day shows as today, the back button is shown and nothing can be claimed.
/// - One claim per visit; a claim records today at 00:00 local time, so the next one is due from the next calendar
///   day on, and a clock set back before it makes none due.
/// </summary>
public class DailyRewardScreen : MenuScreen
{
    private static readonly Vector2 CELL = new(290f, 330f);
    private static readonly Vector2 CARD = new(980f, 1420f);

    public RectTransform? dailyRewardHolder;
    public Button? claimButton, backButton;
    /// <summary>
    /// Callbacks run near the end of each effective Open; cells add theirs while they are being
    /// refreshed.
    /// </summary>
    public List<Action> onOpen = new();
    public List<DailyReward> generatedItems = new();
    /// <summary>
    /// Index within the page, not the day number; it can be -1 or past the last cell, so read the
    /// cell through CurrentCell.
    /// </summary>
    public int currentDayIndex;
    public int page;
    public Coroutine? appearSequence;
    /// <summary>
    /// Blocks ClaimButton; true from the start of a visit when nothing is due.
    /// </summary>
    public bool claimed;
    /// <summary>Whether a claim was due when the screen opened.</summary>
    public bool claimDue;
    /// <summary>The running claim, or none (tests and the bot wait for it).</summary>
    public Coroutine? claimSequence;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<DailyRewardScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout()
    {
        fullPage = true;
        ScreenParts.Backdrop(transform);
        var card = Widgets.Panel(transform, CARD, name: "Card");
        ScreenParts.Place(card.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 40f), CARD);
        title = Widgets.Title(card.transform, PelloraLocalizedText.GetLocalizedValue("dailyReward"), new(860f, 130f), onDark: false, fontSize: UiStyle.HEADING, name: "Title");
        ScreenParts.Place(title.transform.parent!, new(0.5f, 1f), new(0.5f, 1f), new(0f, -40f), new(860f, 130f));
        var holder = GameObject.CreateUI("Days", card.transform);
        dailyRewardHolder = (RectTransform)holder.transform;
        // Three cells and two gaps of 20 each way: 910 wide and 1030 high. Cell repeats the 20, so
        // both must change together.
        ScreenParts.Place(dailyRewardHolder, new(0.5f, 1f), new(0.5f, 1f), new(0f, -190f), new(3 * CELL.X + 2 * 20f, 3 * CELL.Y + 2 * 20f));

        claimButton = Widgets.Button(card.transform, PelloraLocalizedText.GetLocalizedValue("claim"), ButtonKind.Primary, ClaimButton, UiIcons.CHECK, name: "ClaimButton");
        ScreenParts.Place(claimButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 40f), ((RectTransform)claimButton.transform).sizeDelta);
        backButton = Widgets.Button(card.transform, PelloraLocalizedText.GetLocalizedValue("back"), ButtonKind.Secondary, BackButton, UiIcons.BACK, name: "BackButton");
        // Shares the claim button's place at the foot of the card; Open shows one of the two.
        ScreenParts.Place(backButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 40f), ((RectTransform)backButton.transform).sizeDelta);
    }

    private DailyReward Cell(int i)
    {
        var go = GameObject.CreateUI("Day" + (i + 1), dailyRewardHolder!);
        // Cells run left to right, then down. For i = 5, row 1 and column 2 put the centre at x =
        // 145 + 2 * 310 = 765 and y = -165 - 350 = -515.
        int row = i / 3, column = i % 3;
        ((RectTransform)go.transform).Set(new(0f, 1f), new(0f, 1f), new(0.5f, 0.5f),
            new(CELL.X * 0.5f + column * (CELL.X + 20f), -CELL.Y * 0.5f - row * (CELL.Y + 20f)), CELL);
        var cell = go.AddComponent<DailyReward>();
        cell.screen = this;
        // The three looks fill the same cell, and Refresh leaves one of them active.
        RectTransform Look(string name, Color color)
        {
            var panel = Widgets.Panel(go.transform, CELL, color, UiStyle.RADIUS_M, shadow: false, name: name);
            var rt = (RectTransform)panel.transform;
            rt.Stretch();
            return rt;
        }
        cell.takenGraphics = Look("Taken", UiStyle.disabled);
        cell.currentGraphics = Look("Current", UiStyle.coin);
        cell.nextGraphics = Look("Next", UiStyle.panelInset);
        var taken = Widgets.Icon(cell.takenGraphics, UiIcons.CHECK, 90f, UiStyle.success, "Check");
        ScreenParts.Place(taken, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 10f), new(90f));
        cell.currentGraphicsButton = cell.currentGraphics.gameObject.AddComponent<Button>();
        cell.currentGraphicsButton.pressedScale = UiStyle.PRESSED_SCALE;
        // Today's look also shows when nothing is due; the checks in ClaimButton then ignore the
        // tap.
        cell.currentGraphicsButton.onClick.AddListener(ClaimButton);
        cell.dayX = Widgets.Label(go.transform, "", new(270f, 56f), UiStyle.CAPTION, UiStyle.textOnLight, bold: true, name: "DayX");
        ScreenParts.Place(cell.dayX, new(0.5f, 1f), new(0.5f, 1f), new(0f, -10f), new(270f, 56f));
        // The labels lie over the cell's button and must let taps through to it.
        cell.dayX.raycastTarget = false;
        cell.objectText = Widgets.Label(go.transform, "", new(270f, 60f), UiStyle.CAPTION, UiStyle.textOnLight, name: "Reward");
        ScreenParts.Place(cell.objectText, new(0.5f, 0f), new(0.5f, 0f), new(0f, 12f), new(270f, 60f));
        cell.objectText.raycastTarget = false;
        var area = GameObject.CreateUI("ModelArea", go.transform);
        cell.modelArea = (RectTransform)area.transform;
        ScreenParts.Place(cell.modelArea, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 5f), new(260f, 190f));
        // Made without a parent, so the cell's tiny starting scale does not reach the model.
        cell.objectHolder = new GameObject("DailyModel" + (i + 1)).transform;
        return cell;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (open) return;
        base.Open(useAnimation, setPreviousMenu);
        The.gameUI?.HideLevelStage();
        The.tutorial?.Disappear();
        // Must come before InitializeItems, which uses it to choose today's cell.
        claimDue = Var.ShouldShowDaily();
        if (generatedItems.Count == 0) InitializeItems();
        claimButton?.gameObject.SetActive(claimDue);
        backButton?.gameObject.SetActive(!claimDue);
        backControl = backButton;
        SetMainControl(claimDue ? claimButton : backButton);
        claimed = !claimDue;
        // Runs after the cells are built, since building them is what fills the list.
        foreach (var action in onOpen) action();
        var host = Host;
        if (appearSequence != null) host.StopCoroutine(appearSequence);
        appearSequence = host.StartCoroutine(AppearSequence());
    }

    /// <summary>
    /// Runs the appearance and the claim on the game logic object if there is one, so they do not
    /// hang on this screen staying active.
    /// </summary>
    private Behaviour Host => (Behaviour?)The.gameLogic ?? this;

    public void InitializeItems()
    {
        var (p, group) = Var.GetDailyRewards();
        page = p;
        // With nine days a page and 12 claimed, a due claim gives 12 % 9 = 3, the fourth cell;
        // with none due it gives 2, the day last claimed. With 0 claimed and none due it is -1, so
        // no cell is today's.
        currentDayIndex = Math.Max(0, Var.calendar.claimedDailies) % Var.DAYS_PER_PAGE - (claimDue ? 0 : 1);
        if (group == null)
        {
            Debug.LogWarning("There are no daily reward groups; the calendar is empty");
            return;
        }
        // A group with fewer entries than a page gives fewer cells.
        for (int i = 0; i < Var.DAYS_PER_PAGE && i < group.dailyRewardSettings.Count; i++)
        {
            var cell = Cell(i);
            var state = i < currentDayIndex ? DailyReward.DailyRewardState.Taken
                : i == currentDayIndex ? DailyReward.DailyRewardState.Current : DailyReward.DailyRewardState.Next;
            // The shown day counts on across pages: page 1 and i = 3 give 1 * 9 + 3 + 1 = 13.
            cell.Refresh(page * Var.DAYS_PER_PAGE + i + 1, group.dailyRewardSettings[i], state);
            generatedItems.Add(cell);
        }
    }

    private IEnumerator AppearSequence()
    {
        // Cells start 0.1 seconds apart after this pause, so the ninth begins growing at about one
        // second.
        yield return new WaitForSeconds(0.2f);
        foreach (var cell in generatedItems)
        {
            cell.PlayAppearAnimation();
            yield return new WaitForSeconds(0.1f);
        }
        appearSequence = null;
    }

    public DailyReward? CurrentCell => currentDayIndex >= 0 && currentDayIndex < generatedItems.Count ? generatedItems[currentDayIndex] : null;

    public void ClaimButton()
    {
        if (claimed || !claimDue || CurrentCell == null) return;
        // Set before the coroutine starts, so a second tap on the button or the cell cannot pay
        // twice.
        claimed = true;
        claimSequence = Host.StartCoroutine(ClaimSequence(CurrentCell));
    }

    private IEnumerator ClaimSequence(DailyReward cell)
    {
        GameUI.ClickFeedback();
        if (claimButton != null) claimButton.interactable = false;
        // The plan is only read here; the action runs first, then the sequence is waited for, and
        // the claim is recorded last.
        var (backToMainMenu, registerNow, action, sequence) = cell.GetReward();
        if (cell.objectText != null) cell.objectText.text = PelloraLocalizedText.GetLocalizedValue("claimed");
        action?.Invoke();
        if (sequence != null) yield return sequence();
        // the coins a sequence brought and the claim are one write: a kill cannot leave the one without the other
        Var.SaveOnce(() =>
        {
            // Only coins bring a sequence, so the gathering is finished just for them. For a
            // packaged reward this whole block changes nothing.
            if (sequence != null) The.gameLogic?.FinishFieldCoinGathering();
            if (backToMainMenu)
            {
                The.world?.InitializeLuckyBoxes();
                if (The.gameLogic != null) The.gameLogic.CurrentGameState = GameLogic.GameState.MainMenu;
            }
            if (registerNow) RegisterClaim();
        });
        claimSequence = null;
    }

    /// <summary>Records a claim: today at 00:00 local time, one more claimed day.</summary>
    public static void RegisterClaim()
    {
        // Static, so a collected package can record its claim without a reference to the screen.
        Var.calendar.RecordClaim(GameClock.Now);
        Var.Save();
    }

    public void BackButton()
    {
        GameUI.ClickFeedback();
        // With game logic the way out is a state change; the screen closes itself directly only
        // when there is none.
        if (The.gameLogic != null) The.gameLogic.CurrentGameState = GameLogic.GameState.MainMenu;
        else Close(true);
    }

    public override void Close(bool useAnimation)
    {
        if (!open) return;
        base.Close(useAnimation);
        // The sequence may run on another object, so closing the screen would not end it by
        // itself.
        if (appearSequence != null) Host.StopCoroutine(appearSequence);
        appearSequence = null;
        foreach (var cell in generatedItems) cell.HideModel();
        // Undoes the lock set by ClaimSequence, so the button works at the next opening.
        if (claimButton != null) claimButton.interactable = true;
    }

    protected override void LateUpdate()
    {
        // A missing lucky box screen counts as closed. While one is open the models are switched
        // off, and they return when it closes.
        bool shown = open && (FindMenuScreen<LuckyBoxScreen>()?.open != true);
        foreach (var cell in generatedItems) cell.UpdateModel(shown);
    }
}
