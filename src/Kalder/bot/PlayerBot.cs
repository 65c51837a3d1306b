using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Shop;
using Kalder.Util;

namespace Kalder.Bot;

/// <summary>
/// Plays the player's side through the player's own control path: it presses near the pawn, drags to move
/// it (to intercept the disc, then around the held disc to aim at the opponents' remaining blocks) and
/// releases to throw. It drives a pointer put in front of the host's device, headless or in a window, and
/// moves it in each physics step just before the player's control reads it.
/// In <see cref="Mode.Random"/> it plays as a careless player would: it catches and throws from anywhere in
/// its area, hard against walls and corners, in any direction, at any moment, even straight after a catch.
/// </summary>
[ExecutionOrder(-150)]
public class PlayerBot : Behaviour
{
    public enum Mode { Aim = 0, Random = 1 }

    /// <summary>How the bots of new scenes play: as the game's run says.</summary>
    public static Mode defaultMode => GameContext.Current.bot.mode;
    public Mode mode = defaultMode;

    /// <summary>World units the pawn moves per pixel of drag in one physics step at the default gain.</summary>
    private const float AIM_DISTANCE = 0.9f;
    private const float MAX_AIM_TIME = 1.6f;
    /// <summary>What an aim loses when the disc would not reach a block that way: more than any other choice can win.</summary>
    private const float BLOCKED_PATH = 10f;

    public bool pointerHeld { get; private set; }
    public Vector2 pointer { get; private set; }
    public int throwsMade { get; private set; }

    private DrivenPointerInput? input;
    private float aimStarted = -1f;
    private Vector3 aimTarget;
    private bool hasAim;
    private float menuWait;
    private float lastRelease = -1000f;
    private float releaseAt;
    private Vector3 wanderTarget;
    private bool wandering;
    private float wanderUntil = -1f;

    protected override void Awake()
    {
        var core = EngineCore.Current;
        input = core.input as DrivenPointerInput ?? new DrivenPointerInput(core.input);
        core.UseInput(input);
        // On its own object: the arena screens slide the pawns (and this object) away.
        if (FindObjectOfType<BotScreenPresser>() == null) new GameObject("BotScreenPresser").AddComponent<BotScreenPresser>().input = input;
    }

    protected override void OnDestroy()
    {
        var core = EngineCore.Current;
        if (input != null && core.input == input) core.UseInput(input.device);
    }

    // The match is played in the physics step, ahead of the player's control (see the execution order).
    protected override void FixedUpdate()
    {
        var state = The.gameLogic?.CurrentGameState;
        if (state == GameLogic.GameState.Gameplay && The.player is { } player && The.puck is { } puck)
        {
            long drawn = Rand.draws;
            Play(player, puck);
            // a recording of the match notes the bot's draws, which a replay makes without the bot
            if (Rand.draws != drawn) GameContext.Current.playerControl?.DrawnOutside(Rand.draws - drawn);
        }
    }

    // The screens around the match are played per frame: they go on while the game is paused.
    protected override void Update()
    {
        var logic = The.gameLogic;
        var player = The.player;
        var puck = The.puck;
        if (logic == null || player == null || puck == null) return;
        switch (logic.CurrentGameState)
        {
            case GameLogic.GameState.MainMenu:
                // the screen presser takes the bot to the shop or the records first, and out of the options again
                if (BotScreenPresser.ShopVisitDue || BotScreenPresser.RecordsVisitDue || OptionsScreen.holdsInput || BotScreenPresser.runOver) return;
                menuWait += Time.unscaledDeltaTime;
                if (pointerHeld) Release();
                else if (menuWait > 0.3f) Press(ScreenOf(player.transform.position));
                return;
            case GameLogic.GameState.Gameplay:
                return;
            default:
                // Any other screen: let go; the screen presser taps its buttons.
                if (pointerHeld) Release();
                return;
        }
    }

    private void Play(Player player, Puck puck)
    {
        if (!player.alive || Time.timeScale <= 0f) return;
        if (mode == Mode.Random) { PlayRandom(player, puck); return; }
        var p = player.transform.position;
        if (player.state == Pawn.PawnState.HoldingPuck)
        {
            if (puck.transitioning) { DragTowards(p); return; }
            if (!hasAim)
            {
                aimTarget = ChooseAim(puck.transform.position);
                hasAim = true;
                aimStarted = Time.time;
            }
            var disc = MathX.Flat(puck.transform.position);
            var dir = MathX.NormalizedOrZero(MathX.Flat(aimTarget - disc));
            if (dir == Vector3.Zero) dir = Vector3.UnitZ;
            var want = disc + dir * AIM_DISTANCE;
            if (The.world?.currentArena is { } arena) want = arena.GetPositionForPlayer(want);
            if (!pointerHeld) { Press(ScreenOf(p)); return; }
            DragTowards(want);
            float wantYaw = MathX.YawOf(dir);
            bool aimed = MathF.Abs(Mathf.DeltaAngle(player.throwAngle, wantYaw)) < 2.5f && Vector3.Distance(MathX.Flat(p), want) < 0.12f;
            if (aimed || Time.time - aimStarted > MAX_AIM_TIME)
            {
                Release();
                throwsMade++;
                hasAim = false;
            }
            return;
        }
        hasAim = false;
        if (Time.time - lastRelease < 0.05f) return;
        if (!pointerHeld) { Press(ScreenOf(p)); return; }
        DragTowards(InterceptPoint(player, puck));
    }

    private void PlayRandom(Player player, Puck puck)
    {
        var p = player.transform.position;
        var arena = The.world?.currentArena;
        if (player.state == Pawn.PawnState.HoldingPuck)
        {
            if (!hasAim)
            {
                hasAim = true;
                aimStarted = Time.time;
                // A fifth of the throws leave at once, gliding disc or not; the rest after up to 1.5 s of dragging.
                releaseAt = Rand.value < 0.2f ? 0f : Rand.Range(0.05f, 1.5f);
                // Drag to the rim of the area, or around the disc to face a random way (own wall included).
                aimTarget = Rand.value < 0.5f && arena != null
                    ? EdgePoint(arena)
                    : MathX.Flat(puck.transform.position) + Vector3.Transform(new Vector3(0f, 0f, AIM_DISTANCE), MathX.Yaw(Rand.Range(0f, 360f)));
            }
            if (!pointerHeld)
            {
                if (Time.time - lastRelease >= 0.02f) Press(ScreenOf(p));
                return;
            }
            DragTowards(aimTarget);
            if (Time.time - aimStarted >= releaseAt)
            {
                Release();
                throwsMade++;
                hasAim = false;
            }
            return;
        }
        hasAim = false;
        if (!pointerHeld) { Press(ScreenOf(p)); return; }
        // Mostly go for the disc, off by up to a pawn's width; now and then run into a wall or a corner instead.
        if (Time.time > wanderUntil)
        {
            wanderUntil = Time.time + Rand.Range(0.3f, 1.5f);
            wandering = Rand.value < 0.3f && arena != null;
            wanderTarget = wandering ? EdgePoint(arena!) : new Vector3(Rand.Range(-0.8f, 0.8f), 0f, 0f);
        }
        var target = wandering ? wanderTarget : InterceptPoint(player, puck) + wanderTarget;
        DragTowards(arena != null ? arena.GetPositionForPlayer(target) : target);
    }

    /// <summary>A point on the rim of the player's area, a corner one time in three.</summary>
    private static Vector3 EdgePoint(Arena arena)
    {
        float hx = arena.playerAreaSize.X / 2f + 0.5f, hz = arena.playerAreaSize.Y / 2f + 0.5f;
        var c = new Vector3(arena.playerAreaPosition.X, 0f, arena.playerAreaPosition.Y);
        float x = Rand.Range(-hx, hx), z = Rand.Range(-hz, hz);
        switch (Rand.Range(0, 3))
        {
            case 0: x = Rand.value < 0.5f ? -hx : hx; z = Rand.value < 0.5f ? -hz : hz; break;
            case 1: x = Rand.value < 0.5f ? -hx : hx; break;
            default: z = Rand.value < 0.5f ? -hz : hz; break;
        }
        return c + new Vector3(x, 0f, z);
    }

    /// <summary>Where to stand to catch the disc: on its path at the pawn's depth when it comes our way.</summary>
    private static Vector3 InterceptPoint(Player player, Puck puck)
    {
        var p = player.transform.position;
        var d = puck.transform.position;
        var v = puck.body?.velocity ?? Vector3.Zero;
        var target = new Vector3(d.X, 0f, MathF.Min(d.Z, p.Z));
        if (!puck.cought && v.Z < -0.5f)
        {
            float z = Math.Clamp(p.Z, -5f, -1.5f);
            float t = (z - d.Z) / v.Z;
            float x = d.X + v.X * MathF.Max(0f, t);
            float half = 0.5f * (The.world?.currentArena?.areaSize.X ?? 5.5f) - 0.3f;
            // Fold the path back into the arena for bounces off the side walls.
            float span = 4f * half, u = Mathf.Repeat(x + half, span);
            x = u <= 2f * half ? u - half : 3f * half - u;
            target = new Vector3(x, 0f, z);
        }
        else if (puck.cought)
        {
            target = new Vector3(0.5f * d.X, 0f, -3.2f);
        }
        if (The.world?.currentArena is { } arena) target = arena.GetPositionForPlayer(target);
        return target;
    }

    /// <summary>A point to throw at: a remaining block, straight or off a side wall, away from the opponents.</summary>
    private static Vector3 ChooseAim(Vector3 disc)
    {
        var blocks = The.world?.currentOpponentFormation?.blockFormation?.leftOverBlocks;
        if (blocks == null || blocks.Count == 0) return disc + Vector3.UnitZ * 10f;
        float wall = 0.5f * (The.world?.currentArena?.areaSize.X ?? 5.5f) - 0.2f;
        Vector3 best = blocks[0].transform.position;
        float bestScore = float.NegativeInfinity;
        foreach (var block in blocks)
        {
            if (block == null) continue;
            var b = MathX.Flat(block.transform.position);
            foreach (float mirror in new[] { 0f, wall, -wall })
            {
                var aim = mirror == 0f ? b : new Vector3(2f * mirror - b.X, 0f, b.Z);
                float score = -0.05f * Vector3.Distance(disc, aim) + Rand.Range(0f, 0.4f);
                if (mirror != 0f) score -= 0.3f;
                // a way that meets no block by its first bounce (an obstacle in front) only when every way is shut
                if (!Reaches(disc, aim, blocks)) score -= BLOCKED_PATH;
                foreach (var o in The.opponents)
                {
                    if (o == null || !o.alive) continue;
                    score += MathF.Min(1.5f, DistanceToPath(MathX.Flat(o.transform.position), disc, aim, mirror)) * 1.2f;
                }
                if (score > bestScore) { bestScore = score; best = aim; }
            }
        }
        return best;
    }

    /// <summary>
    /// Whether a disc thrown from <paramref name="disc"/> towards <paramref name="aim"/> meets one of the blocks
    /// left, straight or after one bounce: the disc's sphere is traced through the walls and blocks as it flies.
    /// </summary>
    private static bool Reaches(Vector3 disc, Vector3 aim, List<Block> left)
    {
        var dir = MathX.NormalizedOrZero(MathX.Flat(aim - disc));
        if (dir == Vector3.Zero) return false;
        float radius = DiscTemplates.COLLIDER_RADIUS * MathF.Max(0.01f, The.puck?.transform.lossyScale.X ?? 1f);
        int mask = The.gameLogic != null && The.gameLogic.solidLayers.value != 0
            ? The.gameLogic.solidLayers.value
            : (1 << GameLayers.WALL) | (1 << GameLayers.BLOCK);
        var from = disc;
        for (int leg = 0; leg < 2; leg++)
        {
            if (!Physics.SphereCast(from, radius, dir, out var hit, 30f, mask, QueryTriggerInteraction.Ignore)) return false;
            if (hit.collider.attachedRigidbody?.GetComponent<Block>() is { } block && left.Contains(block)) return true;
            var normal = MathX.NormalizedOrZero(MathX.Flat(hit.normal));
            if (normal == Vector3.Zero) return false;
            // from just off the surface, so the next trace does not start inside it
            from += dir * MathF.Max(0f, hit.distance - 0.01f);
            dir -= 2f * Vector3.Dot(dir, normal) * normal;
        }
        return false;
    }

    private static float DistanceToPath(Vector3 point, Vector3 from, Vector3 aim, float mirror)
    {
        if (mirror == 0f) return DistanceToSegment(point, from, aim);
        // The path to a mirrored point folds at the wall.
        var mirrored = new Vector3(2f * mirror - point.X, 0f, point.Z);
        return MathF.Min(DistanceToSegment(point, from, aim), DistanceToSegment(mirrored, from, aim));
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + t * ab);
    }

    /// <summary>Moves the pointer so that the drag carries the pawn towards a point of the floor.</summary>
    private void DragTowards(Vector3 target)
    {
        var player = The.player;
        if (player == null || !pointerHeld) return;
        var error = MathX.Flat(target - player.transform.position);
        float width = MathF.Max(1, Screen.width);
        // World units of travel per pixel of drag in one step; half the error per step keeps it from overshooting.
        float classicGain = MathF.Max(1f, player.controlSensitivity) * 400f * Time.fixedDeltaTime * Time.fixedDeltaTime / width;
        float gain = precise ? player.PreciseGain() / width : classicGain;
        var pixels = new Vector2(error.X, error.Z) * (0.5f / gain);
        float len = pixels.Length();
        // the same top speed on the arena with either control
        float cap = 3.2f * classicGain / gain;
        if (len > cap) pixels *= cap / len;
        Move(pointer + pixels);
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null) return new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(Math.Clamp(s.X, 1f, Screen.width - 1f), Math.Clamp(s.Y, 1f, Screen.height - 1f));
    }

    // the precise control is played as a mouse reports: whole pixels
    private static bool precise => Prefs.aimControl == AimControl.Precise;

    private static Vector2 Whole(Vector2 p) => precise ? new Vector2(MathF.Round(p.X), MathF.Round(p.Y)) : p;

    private void Press(Vector2 at)
    {
        at = Whole(at);
        pointer = at;
        pointerHeld = true;
        input?.PressPointer(at);
    }

    private void Move(Vector2 to)
    {
        to = Whole(to);
        pointer = to;
        input?.MovePointer(to);
    }

    private void Release()
    {
        pointerHeld = false;
        lastRelease = Time.time;
        input?.ReleasePointer();
    }

    protected override void OnDisable()
    {
        if (pointerHeld) Release();
    }
}

/// <summary>
/// The bot's finger on the end screens: it taps the continue button of the level-complete and game-over screens,
/// and declines the continue offer (no thanks, or the cross where that replaces it) so that every level ends as it
/// was played. A tap goes through the event system at the button's rectangle, like a player's: pressed in one
/// frame, released in the next, and only once the button is up, live and not covered (an advertisement).
/// It runs before the event system in each frame, so the event system reads the press in the frame it is made.
/// A card whose button lies outside the shop's window is first dragged into it, as a player scrolls the grid.
/// </summary>
[ExecutionOrder(-1100)]
public class BotScreenPresser : Behaviour
{
    public DrivenPointerInput? input;
    public int taps { get; private set; }

    private bool pressing;
    private Drag? drag;

    /// <summary>A drag under way: from where to where, and how many frames it has held still at its end.</summary>
    private sealed class Drag(Vector2 from, Vector2 to)
    {
        public readonly Vector2 from = from, to = to;
        public Vector2 at = from;
        public int stillFrames;
        public bool pressed;
    }

    /// <summary>Screen units a drag moves in one frame.</summary>
    private const float DRAG_STEP = 12f;
    /// <summary>Frames a drag holds still at its end before letting go, so the grid does not glide on.</summary>
    private const int DRAG_HOLD_FRAMES = 30;

    protected override void Update()
    {
        if (input == null) return;
        if (pressing)
        {
            input.ReleasePointer();
            pressing = false;
            return;
        }
        if (drag != null)
        {
            StepDrag(drag);
            return;
        }
        var target = Target(The.gameLogic?.CurrentGameState);
        if (target == null)
        {
            if (S.dragFrom is { } from && S.dragTo is { } to)
            {
                S.dragFrom = S.dragTo = null;
                if (!input.pointerHeld) drag = new Drag(from, to);
            }
            return;
        }
        if (input.pointerHeld)
        {
            // a press left over from the scene before (its presser went with it): let go first
            input.ReleasePointer();
            return;
        }
        if (!Reachable(target)) return;
        input.PressPointer(Centre((RectTransform)target.transform));
        pressing = true;
        taps++;
    }

    private void StepDrag(Drag d)
    {
        if (!d.pressed)
        {
            input!.PressPointer(d.from);
            d.pressed = true;
            return;
        }
        var left = d.to - d.at;
        if (left.Length() > DRAG_STEP) d.at += Vector2.Normalize(left) * DRAG_STEP;
        else if (d.at != d.to) d.at = d.to;
        else if (++d.stillFrames >= DRAG_HOLD_FRAMES)
        {
            input!.ReleasePointer();
            drag = null;
            return;
        }
        input!.MovePointer(d.at);
    }

    /// <summary>Whether a tap at the button's centre reaches it (nothing covers it, no mask clips it).</summary>
    private static bool Reachable(Button button)
    {
        var hit = Raycaster.RaycastAll(Centre((RectTransform)button.transform));
        return hit != null && hit.transform.IsChildOf(button.transform);
    }

    protected override void OnDestroy()
    {
        if (pressing) input?.ReleasePointer();
    }

    /// <summary>The button to tap now, or null while there is none ready.</summary>
    private static Button? Target(GameLogic.GameState? state)
    {
        // the comfort panel opens over any state: the bot leaves it as a player who changes nothing
        if (MenuScreen.FindMenuScreen<ComfortScreen>() is { open: true } comfort) return Ready(comfort.backButton);
        if (MenuScreen.FindMenuScreen<ControlsScreen>() is { open: true } controls) return Ready(controls.backButton);
        if (MenuScreen.FindMenuScreen<RecordsScreen>() is { open: true } records) return RecordsButton(records);
        // the options it opened for the records it leaves again; those a test or player opened are theirs
        if (S.inOptions && MenuScreen.FindMenuScreen<OptionsScreen>() is { open: true } options) return OptionsButton(options);
        // a press can land while a screen still fades in: the way out is done once a main menu is back up after the visit
        if (S.inOptions && !RecordsVisitDue && (MenuScreen.FindMenuScreen<MainMenu>() is { open: true } || MenuScreen.FindMenuScreen<FirstMainMenu>() is { open: true }))
            S.inOptions = false;
        switch (state)
        {
            case GameLogic.GameState.LevelComplete:
                var complete = MenuScreen.FindMenuScreen<LevelCompleteScreen>();
                return WatchAgain(complete?.watchAgain, complete?.continueButton)
                    ?? Ready(complete?.continueButton) ?? RateUsButton(MenuScreen.FindMenuScreen<RateUsScreen>());
            case GameLogic.GameState.GameOver:
                var screen = MenuScreen.FindMenuScreen<GameOverScreen>();
                if (screen == null) return null;
                return WatchAgain(screen.watchAgain, screen.continueButton)
                    ?? Ready(screen.continueButton) ?? Ready(screen.noThanks) ?? Ready(screen.xButton);
            case GameLogic.GameState.LuckyBox or GameLogic.GameState.LuckyBoxOpened:
                return LuckyBoxButton(MenuScreen.FindMenuScreen<LuckyBoxScreen>());
            case GameLogic.GameState.MainMenu:
                if (MenuScreen.FindMenuScreen<MainMenu>() is not { open: true } menu) return null;
                if (ShopVisitDue) return Ready(menu.transform.Find("ShopButton"));
                if (RecordsVisitDue && Ready(menu.transform.Find("SettingsButton")) is { } settings)
                {
                    S.inOptions = true;
                    return settings;
                }
                return ArenaVisitDue ? ArenaVisit(menu) : null;
            case GameLogic.GameState.Shop:
                return ShopButton(MenuScreen.FindMenuScreen<ShopScreen>());
            case GameLogic.GameState.DailyReward:
                return DailyButton(MenuScreen.FindMenuScreen<DailyRewardScreen>());
            case GameLogic.GameState.ArenaShowcase:
                return MenuScreen.FindMenuScreen<ArenaShowcaseScreen>() is { open: true } showcase
                    ? Ready(showcase.unlockButton) ?? Ready(showcase.nextButton) : null;
            case GameLogic.GameState.ArenaEnvironment:
                return ArenaButton(MenuScreen.FindMenuScreen<ArenaEnvironmentScreen>());
            default:
                return null;
        }
    }

    /// <summary>"Watch again" once the end screen's way on shows, when the run asked for it.</summary>
    private static Button? WatchAgain(Button? watch, CanvasGroup? wayOn)
    {
        if (!S.watchWanted || Ready(wayOn) == null || Ready(watch) is not { } button) return null;
        S.watchWanted = false;
        return button;
    }

    /// <summary>The next end screen's "Watch again" is pressed once (the run's last level).</summary>
    public static void WatchAgainOnce() => S.watchWanted = true;

    /// <summary>
    /// A box is opened and its reward collected: continue, else open, else open now while an advertisement can be
    /// watched; without one, the box is stored or skipped as the screen offers.
    /// </summary>
    private static Button? LuckyBoxButton(LuckyBoxScreen? screen)
    {
        if (screen == null || !screen.open) return null;
        return Ready(screen.continueButton) ?? Ready(screen.basicOpenButton)
            ?? (Pellora.isRewardedAvailable(PelloraApp.AD_REWARDED_LUCKY_BOX) ? Ready(screen.openNowButton) : null)
            ?? Ready(screen.openLater) ?? Ready(screen.noThanks) ?? Ready(screen.xButton);
    }

    // ---- the shop and the calendar ----

    /// <summary>The bot looks into the shop on every fifth level's main menu.</summary>
    public const int SHOP_EVERY = 5;

    /// <summary>Purchases and daily claims the bots made in this run (the run's summary reports them).</summary>
    public static int purchases => S.purchases;
    public static int claims => S.claims;

    /// <summary>The purchases by shop tab, e.g. "Pucks 1, PlayerSkins 2".</summary>
    public static string purchasesByTab => S.purchasesByTab;

    /// <summary>The menus the bots of one run went through; a new run starts its shop visits on the first tab.</summary>
    internal sealed class Visits
    {
        public int purchases, claims;
        public int shopVisitedAt = -1;
        public int shopVisits, shopTabsLooked;
        public readonly Dictionary<ShopScreen.CategoryType, int> bought = new();
        public int arenaVisitedAt = -1, arenaSteps;
        public int recordsVisitedAt = -1, recordsVisits, recordsPagesTurned;
        public bool recordsWanted, runOver;
        /// <summary>The next end screen's "Watch again" is pressed once, before its way on.</summary>
        public bool watchWanted;
        /// <summary>The bot opened the options on its way to the records.</summary>
        public bool inOptions;
        public ShopItem? buying;
        /// <summary>The card the bot means to buy, kept while the grid is dragged to bring its button into the window.</summary>
        public ShopItem? reaching;
        /// <summary>A drag of the grid the presser is asked to make.</summary>
        public Vector2? dragFrom, dragTo;

        public string purchasesByTab => string.Join(", ", bought.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"));
    }

    private static Visits S => GameContext.Current.bot.visits;

    public static bool ShopVisitDue
    {
        get
        {
            int level = Var.saveData.levelPack.overallLevel;
            return GameContext.Current.bot.buys && level > 0 && level % SHOP_EVERY == SHOP_EVERY - 1 && S.shopVisitedAt != level && !S.runOver;
        }
    }

    /// <summary>
    /// Buys the cheapest item it can pay for (buying equips it), then leaves. Each visit starts on the next tab in
    /// turn and looks through the others when the first has nothing it can pay for, so discs, outfits and taunts all
    /// get bought over a run.
    /// </summary>
    private static Button? ShopButton(ShopScreen? shop)
    {
        if (shop == null || !shop.open || shop.currentTab == null) return null;
        var state = S;
        int level = Var.saveData.levelPack.overallLevel;
        if (state.shopVisitedAt == level) return Ready(shop.backButton);
        if (state.buying != null && state.buying.IsItemUnlocked())
        {
            state.purchases++;
            var category = shop.currentTab.categoryType;
            state.bought[category] = state.bought.GetValueOrDefault(category) + 1;
            state.buying = null;
            return Leave(state, level, shop);
        }
        int tabs = shop.shopTabButtons.Count;
        if (state.shopTabsLooked == 0 && tabs > 0)
        {
            // a visit's first tab: the one after the last visit's
            var first = shop.shopTabButtons[state.shopVisits % tabs];
            if (shop.currentTab.categoryType != first.category) return TabButton(first);
            state.shopTabsLooked = 1;
        }
        if (shop.itemsAppearing) return null;
        var scroll = shop.currentTab.scrollRect;
        // the grid still moving: wait for it to settle before aiming at a card
        if (scroll != null && (scroll.isDragging || scroll.velocity != Vector2.Zero)) return null;
        var card = state.reaching is { } kept && shop.currentTab.generatedItems.Contains(kept) && Affordable(kept) ? kept
            : shop.currentTab.generatedItems.Where(i => i.modelShown && Affordable(i)).OrderBy(i => i.skin!.settings.price).FirstOrDefault();
        state.reaching = card;
        if (card != null)
        {
            var buy = Ready(card.buyButton);
            if (buy == null) return null;
            if (!Reachable(buy))
            {
                // the card's button is outside the grid's window: drag the grid to bring it to the window's middle
                if (shop.itemViewRect is { } window)
                {
                    var middle = Centre(window);
                    float by = Math.Clamp(middle.Y - Centre((RectTransform)buy.transform).Y, -window.rect.height * 0.4f, window.rect.height * 0.4f);
                    state.dragFrom = middle - new Vector2(0f, by * 0.5f);
                    state.dragTo = middle + new Vector2(0f, by * 0.5f);
                }
                return null;
            }
            state.buying = card;
            state.reaching = null;
            return buy;
        }
        if (state.shopTabsLooked < tabs)
        {
            int current = shop.shopTabButtons.FindIndex(b => b.category == shop.currentTab.categoryType);
            var next = shop.shopTabButtons[(current + 1) % tabs];
            state.shopTabsLooked++;
            return TabButton(next);
        }
        return Leave(state, level, shop);
    }

    private static bool Affordable(ShopItem i) =>
        i.currentGraphicsType == ShopItem.GraphicsType.Buyable && i.skin is { settings.isDaily: false }
        && Var.saveData.currency.GetCurrency(i.skin.settings.currencyType) >= i.skin.settings.price;

    private static Button? Leave(Visits state, int level, ShopScreen shop)
    {
        state.reaching = null;
        state.shopVisitedAt = level;
        state.shopVisits++;
        state.shopTabsLooked = 0;
        return Ready(shop.backButton);
    }

    /// <summary>The face of a tab button a player can press: the inactive one, since the active tab ignores presses.</summary>
    private static Button? TabButton(ShopTabButton tab) => Ready(tab.inactiveContent?.GetComponent<Button>());

    // ---- the records ----

    /// <summary>The careless bot also looks at its records from the main menu of every seventh level, two after the first.</summary>
    public const int RECORDS_EVERY = 7;

    /// <summary>
    /// A look at the records is due: when the run asks for one (<see cref="LookAtRecords"/>, after its last level, where
    /// the time it takes moves no match on), and for the careless bot every <see cref="RECORDS_EVERY"/> levels.
    /// </summary>
    public static bool RecordsVisitDue
    {
        get
        {
            if (S.recordsWanted) return true;
            int level = Var.saveData.levelPack.overallLevel;
            return PlayerBot.defaultMode == PlayerBot.Mode.Random && level % RECORDS_EVERY == 2 && S.recordsVisitedAt != level && !ShopVisitDue;
        }
    }

    /// <summary>
    /// The run's last look: the presser looks through the records from the main menu that is up now, and nothing else
    /// follows (no visit, no match) until the next run.
    /// </summary>
    public static void LookAtRecords() => S.recordsWanted = S.runOver = true;

    /// <summary>The run has played its levels: the bots start nothing more.</summary>
    public static bool runOver => S.runOver;

    /// <summary>The run's last look is over: a next run or test starts afresh.</summary>
    public static void EndRun() => S.runOver = S.recordsWanted = S.watchWanted = false;

    /// <summary>Times the bots on this thread looked through the records (the run's summary reports them).</summary>
    public static int recordsVisits => S.recordsVisits;

    /// <summary>On the way in the records button; back once the records were looked at.</summary>
    private static Button? OptionsButton(OptionsScreen options)
    {
        if (RecordsVisitDue) return Ready(options.recordsButton);
        return Ready(options.transform.Find("Card")?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == "BackButton"));
    }

    /// <summary>Turns through every page once, then goes back to the options.</summary>
    private static Button? RecordsButton(RecordsScreen screen)
    {
        var state = S;
        if (state.recordsPagesTurned < Enum.GetValues<RecordsScreen.Page>().Length)
        {
            var next = Ready(screen.nextButton);
            if (next != null) state.recordsPagesTurned++;
            return next;
        }
        var back = Ready(screen.backButton);
        if (back == null) return null;
        state.recordsPagesTurned = 0;
        state.recordsWanted = false;
        state.recordsVisitedAt = Var.saveData.levelPack.overallLevel;
        state.recordsVisits++;
        return back;
    }

    // ---- the arenas ----

    /// <summary>The bot opens the arena screen from the main menu when some environment's next step is within its coins.</summary>
    public static bool ArenaVisitDue => GameContext.Current.bot.buys && S.arenaVisitedAt != Var.saveData.levelPack.overallLevel && !S.runOver && AffordableEnvironment() != null;

    private static Button? ArenaVisit(MainMenu menu)
    {
        var button = Ready(menu.arenaEnvironmentButton);
        if (button != null) S.arenaVisitedAt = Var.saveData.levelPack.overallLevel;
        return button;
    }

    /// <summary>The highest environment whose next step the bot can take and pay for now.</summary>
    private static ArenaEnvironmentBlueprint? AffordableEnvironment()
    {
        var controller = ArenaEnvironmentController.Instance;
        if (controller == null) return null;
        int coins = Var.saveData.currency.GetCurrency(CurrencyUI.CurrencyType.Coins);
        return controller.Ordered.LastOrDefault(b => b.CanStep() && coins >= b.NextStepPrice());
    }

    /// <summary>
    /// Builds what it can pay for, swiping to it, then plays in the environment it built last; in the offer after a
    /// won level it buys the step when it can and otherwise takes later (or done, or play).
    /// </summary>
    private static Button? ArenaButton(ArenaEnvironmentScreen? screen)
    {
        if (screen == null || !screen.open || !screen.acceptInput) return null;
        var shown = ArenaEnvironmentController.Instance?.currentEnvironmentBlueprint;
        if (shown == null) return null;
        int coins = Var.saveData.currency.GetCurrency(CurrencyUI.CurrencyType.Coins);
        if (shown.CanStep() && coins >= shown.NextStepPrice() && Ready(screen.buyUpgradeButton) is { } buy)
        {
            S.arenaSteps++;
            return buy;
        }
        if (screen.showLater) return Ready(screen.playButton) ?? Ready(screen.showLaterButton);
        if (AffordableEnvironment() is { } target && target != shown)
            return (int)target.type < (int)shown.type ? Ready(screen.leftSwipeButton) : Ready(screen.rightSwipeButton);
        return shown.Level > 0 ? Ready(screen.playButton) ?? Ready(screen.backButton) : Ready(screen.backButton);
    }

    /// <summary>Steps the bot bought on this run's arena screens.</summary>
    public static int arenaSteps => S.arenaSteps;

    /// <summary>Claims a due day, else goes back.</summary>
    private static Button? DailyButton(DailyRewardScreen? calendar)
    {
        if (calendar == null || !calendar.open) return null;
        if (calendar.claimDue && !calendar.claimed && Ready(calendar.claimButton) is { } claim)
        {
            S.claims++;
            return claim;
        }
        return Ready(calendar.backButton);
    }

    /// <summary>The back button of the open screen of that state (the screens that later work fills have one).</summary>
    /// <summary>The rating prompt: the bot declines once "No, thanks" has faded in, as a player who does not rate.</summary>
    private static Button? RateUsButton(RateUsScreen? screen)
    {
        if (screen == null || !screen.open || screen.noThanksButton is not { alpha: >= 1f } noThanks) return null;
        return Ready(noThanks);
    }

    private static Button? BackButtonOf(GameLogic.GameState state)
    {
        var name = GameUI.ScreenOfState(state, Var.saveData.levelPack.overallLevel);
        return BackButtonOf(name != null ? MenuScreen.GetByName(name) : null);
    }

    private static Button? BackButtonOf(MenuScreen? screen)
    {
        if (screen == null || !screen.open) return null;
        return screen.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == "BackButton");
    }

    private static Button? Ready(Component? c)
    {
        var button = c != null ? c.GetComponent<Button>() : null;
        return button != null && button.gameObject.activeInHierarchy && button.IsInteractable() ? button : null;
    }

    private static Vector2 Centre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.X, c.Y);
    }
}

/// <summary>
/// One run of the bots over a game: how they play, the menus they went through and the environments they played.
/// The game context holds the run in progress; a run that starts puts its own in place.
/// </summary>
public sealed class BotRun(PlayerBot.Mode mode = PlayerBot.Mode.Aim, bool buys = true)
{
    public readonly PlayerBot.Mode mode = mode;
    /// <summary>The bots look into the shop and the arena screens and buy there.</summary>
    public readonly bool buys = buys;
    internal readonly BotScreenPresser.Visits visits = new();
    /// <summary>Levels played per environment (the bot chooses them through the arena screens).</summary>
    public readonly Dictionary<World.EnvironmentType, int> played = new();
}
