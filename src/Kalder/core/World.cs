using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Kalder.Assets;
using Kalder.Content;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Powers;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Core;

/// <summary>
/// The playing field of one scene. This half runs the stage flow: stage switches, the stage indicator,
/// slow motion, help bombs, the gameplay background fade, the content slides and the stored lucky boxes;
/// World.LevelAssembly.cs builds the level it plays on.
/// </summary>
[ExecutionOrder(-50)]
public partial class World : Behaviour
{
    public const string APPEAR = "Appear";
    public static readonly Vector3 STAGE_SURFACE = Vector3.Zero;
    public static readonly Vector3 STAGE_SUNK = new(0f, -2f, 0f);
    /// <summary>
    /// Must stay below zero: ContentSlide takes a negative target as the sign to deactivate the
    /// content after the slide.
    /// </summary>
    public const float CONTENT_HIDDEN_HEIGHT = -1.5f;

    public Transform? formationHolder;
    public Transform? stagesHolder;
    public Transform? contentHolder;
    public AnimationCurve timeCurve = AnimationCurve.Smooth();
    public ArenaEnvironmentController? arenaEnvironmentController;
    public LuckyBox? luckyBox;
    public Reward? reward;
    public StageIndicator? stageIndicator;

    public Arena? currentArena;
    public List<Puck> additionalPucks = new();
    public List<OpponentFormation> stages = new();
    public OpponentFormation? currentOpponentFormation;
    public LuckyBox? currentLuckyBox;
    /// <summary>One entry per stored-box slot (null where the slot has no object yet).</summary>
    public StorableLuckyBox?[] storedLuckyBoxes = new StorableLuckyBox?[3];
    public List<Powerup> powerupsInWorld = new();
    public List<Coroutine> appearCoroutines = new();
    public bool slowMotionEnabled;
    public BlockFormation? playerBlockFormation;
    public GameObject? arenaEnvironment;
    public Coroutine? contentToggleCoroutine;

    /// <summary>The running stage entrance, or null.</summary>
    public Coroutine? stageAppearCoroutine;
    /// <summary>Stage entrances started (tests and the bot read it).</summary>
    public int stageSwitches { get; private set; }
    private Coroutine? hopLoop;

    public static readonly ImmutableArray<Vector3> LUCKY_BOX_SLOTS = [new(-2f, 0.02f, 0f), new(0f, 0.02f, 0f), new(2f, 0.02f, 0f)];
    public static readonly ImmutableArray<float> LUCKY_BOX_DELAYS = [1f, 1.25f, 1.5f];

    protected override void Awake()
    {
        The.world = this;
        luckyBox?.gameObject.SetActive(false);
        reward?.gameObject.SetActive(false);
        stageIndicator?.gameObject.SetActive(true);
        currentLuckyBox = luckyBox;
    }

    protected override void Start()
    {
        GameInitializer.Instance?.ApplyData();
        GenerateLevel();
        The.gameLogic?.NextStage();
        // The first stage is announced when the match starts, not over the main menu and the opening fade.
        DisableStageText();
        if (contentHolder != null)
        {
            if (The.player != null) The.player.transform.SetParent(contentHolder, true);
            if (The.tutorial != null) The.tutorial.transform.SetParent(contentHolder, true);
            if (The.puck != null) The.puck.transform.SetParent(contentHolder, true);
        }
    }

    // ---- stages ----

    public void SwitchStage(int stageId)
    {
        stageSwitches++;
        stageAppearCoroutine = StartCoroutine(StageAppear(stageId));
    }

    /// <summary>
    /// Stage 0 skips the slow motion, the sinking and the puck catch, as there is no earlier stage
    /// to clear away. Later stages run slow motion, sink, swap, hand the puck to the player, then
    /// rise.
    /// </summary>
    private IEnumerator StageAppear(int stageId)
    {
        var puck = The.puck;
        if (puck != null)
        {
            puck.ClearPowershotObjects();
            puck.DisablePowershot();
        }
        if (stageId == 0)
        {
            // Pulls the puck back to Z 0 or below before the first stage rises, adding 10 units
            // per second of speed towards negative Z for each second of game time.
            while (puck != null && puck.transform.position.Z > 0f)
            {
                if (puck.body != null) puck.body.velocity += new Vector3(0f, 0f, -10f) * Time.deltaTime;
                yield return null;
            }
        }
        else
        {
            // Waits for the whole effect, ramp included, so the sinking below runs at normal
            // speed. The puck hidden here is shown again just before the player catches it.
            yield return PlaySlowMo(0.5f, true, 0.2f);
            Audio.PlayClip("blocksAppear");
            yield return MoveStages(STAGE_SURFACE, STAGE_SUNK);
        }
        foreach (var stage in stages) if (stage != null) stage.Disable();
        if (stageId > 0)
        {
            yield return new WaitForSeconds(0.5f);
            if (Pellora.isInterstitialAvailable(PelloraApp.AD_INTERSTITIAL_BETWEEN_STAGES))
            {
                Pellora.showInterstitial(PelloraApp.AD_INTERSTITIAL_BETWEEN_STAGES);
                yield return new WaitForSeconds(0.5f);
            }
            if (puck != null)
            {
                puck.caught = false;
                puck.SetVisibility(true);
                The.player?.CatchPuck(puck, true);
            }
        }
        // An id equal to the stage count ends here after the old stages were sunk and disabled, so
        // it clears the field without raising a new one.
        if (stageId < 0 || stageId >= stages.Count) yield break;
        // With three stages only id 2 is the boss; a level with a single stage has none.
        bool isBoss = stages.Count > 1 && stageId == stages.Count - 1;
        currentOpponentFormation = stages[stageId];
        currentOpponentFormation.gameObject.SetActive(true);
        currentOpponentFormation.Init(isBoss);
        if (isBoss) Audio.PlayClip("finalStage");
        The.gameUI?.UpdateStages(stageId);
        UpdateStageText();
        // Gravity and the powerup collider stay off until the rise is over, so the bomb neither
        // falls nor touches anything while the stage is still moving.
        var bomb = currentOpponentFormation.blockFormation?.StartImmediateBombs();
        ToggleBombForRise(bomb, false);
        yield return MoveStages(STAGE_SUNK, STAGE_SURFACE);
        ToggleBombForRise(bomb, true);
        if (stageId > 0) currentOpponentFormation.blockFormation?.StartBombCountDowns();
        stageAppearCoroutine = null;
    }

    private static void ToggleBombForRise(Bomb? bomb, bool on)
    {
        if (bomb == null) return;
        if (bomb.body != null) bomb.body.useGravity = on;
        if (bomb.powerupCollider != null) bomb.powerupCollider.enabled = on;
    }

    private IEnumerator MoveStages(Vector3 from, Vector3 to)
    {
        // Takes half a second of game time. The position is written before the end test, so both
        // ends are hit exactly: with frames of 0.3 s, t runs 0, 0.6, 1, the last clamped from 1.2.
        for (float t = 0f; ;)
        {
            if (stagesHolder != null) stagesHolder.localPosition = Vector3.Lerp(from, to, Mathf.SmoothStep01(t));
            if (t >= 1f) yield break;
            yield return null;
            t = MathF.Min(1f, t + 2f * Time.deltaTime);
        }
    }

    // ---- stage indicator ----

    public void UpdateStageText()
    {
        var level = The.gameLogic?.currentLevel;
        if (level == null || level.stages.Length <= 1)
        {
            DisableStageText();
            return;
        }
        bool last = level.currentStage >= level.stages.Length - 1;
        stageIndicator?.Show(level.currentStage, level.stages.Length, last);
    }

    public void DisableStageText() => stageIndicator?.Hide();

    /// <summary>Shows the indicator of the current stage, or hides it.</summary>
    public void ToggleStageText(bool show)
    {
        if (show) UpdateStageText();
        else DisableStageText();
    }

    public void DisableNeutralObstacles()
    {
        // Indexing from the end would throw on an empty list.
        if (stages.Count == 0) return;
        var neutral = stages[^1]?.neutralFormation;
        if (neutral != null) neutral.gameObject.SetActive(false);
    }

    // ---- slow motion ----

    public Coroutine PlaySlowMo(float duration, bool disablePuck, float slowDownScale) =>
        StartCoroutine(SlowMo(duration, disablePuck, slowDownScale));

    /// <summary>
    /// Holds the slow scale for the given duration, then ramps back to 1 over half a real second.
    /// If the game is already paused it does nothing, and the puck stays visible.
    /// </summary>
    private IEnumerator SlowMo(float duration, bool disablePuck, float slowDownScale)
    {
        if (Paused) yield break;
        slowMotionEnabled = true;
        Time.timeScale = slowDownScale;
        if (disablePuck) The.puck?.SetVisibility(false);
        // Real time is needed because the scale has just dropped: 0.5 s of game time at scale 0.2
        // would last 2.5 s.
        yield return new WaitForSecondsRealtime(duration);
        // A pause during the ramp ends it, and the reset below is skipped too, so this coroutine
        // does not overwrite the time scale while paused.
        for (float progress = 0f; progress < 1f && !Paused;)
        {
            progress = MathF.Min(1f, progress + 2f * Time.unscaledDeltaTime);
            Time.timeScale = Mathf.LerpUnclamped(slowDownScale, 1f, timeCurve.Evaluate(progress));
            if (progress < 1f) yield return null;
        }
        // The curve need not end on exactly 1, so the normal scale is set outright.
        if (!Paused) Time.timeScale = 1f;
        slowMotionEnabled = false;
    }

    private static bool Paused => The.gameLogic?.paused ?? false;

    // ---- help bombs ----

    /// <summary>A help bomb lies at least this far into the opponents' half.</summary>
    public const float HELP_BOMB_MIN_DEPTH = 1.5f;
    /// <summary>The least distance between a help bomb and the block it is dropped beside, so it never lands on it.</summary>
    public const float HELP_BOMB_BLOCK_CLEARANCE = 0.9f;
    /// <summary>Half a block's footprint across its diagonal and a margin: a blast reaches a block this much beyond its radius.</summary>
    public const float BLOCK_REACH = 0.6f;
    private const float HELP_BOMB_SEARCH_STEP = 0.05f;

    /// <summary>Room an opponents' help bomb keeps from the walls and from the player's blocks it lies between.</summary>
    public const float HELP_BOMB_SIDE_CLEARANCE = 0.02f;
    /// <summary>How far behind the furthest back a player's throw can start the front of an opponents' help bomb stays.</summary>
    public const float HELP_BOMB_THROW_MARGIN = 0.1f;
    private const float HELP_BOMB_GRID_STEP = 0.01f;

    /// <summary>
    /// Drops a help bomb for the side that keeps missing, beside a random block of the other side's formation.
    /// The player's lands on the opponents' half with his own blocks out of its blast
    /// (<see cref="HelpBombSpot"/>). The opponents' lands beside a player block but behind where any of his throws
    /// starts (<see cref="OpponentsHelpBombSpot"/>), so only a disc coming at his formation sets it off. When no
    /// block of the target has such a spot, nothing is dropped.
    /// </summary>
    public void DropBomb(TeamType whoNeedsHelp)
    {
        if (whoNeedsHelp is not (TeamType.Player or TeamType.Opponent))
            throw new ArgumentOutOfRangeException(nameof(whoNeedsHelp), whoNeedsHelp, "whoNeedsHelp");
        var template = The.resources?.prefabs.droppingBomb;
        if (template == null || currentOpponentFormation == null) return;
        var ownBlocks = playerBlockFormation ?? The.player?.homeFormation;
        var target = whoNeedsHelp == TeamType.Player ? currentOpponentFormation.blockFormation : ownBlocks;
        if (target == null) return;
        float radius = template.GetComponent<Bomb>()?.radius ?? 0f;
        float size = template.GetComponent<SphereCollider>()?.radius ?? 0f;
        Vector3? spot = null;
        foreach (var block in target.leftOverBlocks.Where(b => b != null).OrderBy(_ => Rand.value))
        {
            spot = whoNeedsHelp == TeamType.Player
                ? HelpBombSpot(block.transform.position, radius, ownBlocks)
                : OpponentsHelpBombSpot(block.transform.position, size, radius, target, currentArena);
            if (spot != null) break;
        }
        // With no block left, or none a bomb can help against safely, there is nothing to drop.
        if (spot == null) return;
        var go = Instantiate(template, currentOpponentFormation.transform);
        go.SetActive(true);
        go.GetComponent<Bomb>()?.Drop(spot.Value, true);
    }

    /// <summary>
    /// The furthest back (lowest z) a player's throw can start: the held disc's back edge with the pawn at the back
    /// of his area. A forward throw only ever moves on from there, bank shots off the side walls too.
    /// </summary>
    public static float PlayerThrowReachBack(Arena? arena)
    {
        var position = arena?.playerAreaPosition ?? Arena.PLAYER_AREA_POSITION;
        var size = arena?.playerAreaSize ?? Arena.PLAYER_AREA_SIZE;
        return position.Y - size.Y / 2f - Puck.HOLD_OFFSET - DiscTemplates.COLLIDER_RADIUS;
    }

    /// <summary>
    /// Where the opponents' help bomb of collider radius <paramref name="size"/> beside the player's block at
    /// <paramref name="block"/> lands: on the block's outer side (away from the middle; either side of a middle
    /// block), no further forward than the block nor than <see cref="HELP_BOMB_THROW_MARGIN"/> behind
    /// <see cref="PlayerThrowReachBack"/>, clear of the walls and of every block of <paramref name="blocks"/> by
    /// <see cref="HELP_BOMB_SIDE_CLEARANCE"/>, and with the block in its blast. Of those spots the one with the most
    /// room about it, so it drops cleanly into its lane. Null when the block has none.
    /// </summary>
    public static Vector3? OpponentsHelpBombSpot(Vector3 block, float size, float radius, BlockFormation? blocks, Arena? arena)
    {
        var areaSize = arena?.areaSize ?? Arena.AREA_SIZE;
        float halfBlock = BlockTemplates.PIECE_WIDTH / 2f;
        float xLimit = areaSize.X / 2f - size - HELP_BOMB_SIDE_CLEARANCE;
        float zBack = -areaSize.Y / 2f + size;
        float zFront = MathF.Min(block.Z, PlayerThrowReachBack(arena) - size - HELP_BOMB_THROW_MARGIN);
        var footprints = new List<Vector2>();
        if (blocks != null)
            foreach (var b in blocks.leftOverBlocks)
                if (b != null) footprints.Add(new Vector2(b.transform.position.X, b.transform.position.Z));
        if (footprints.Count == 0) footprints.Add(new Vector2(block.X, block.Z));
        Vector3? best = null;
        float bestRoom = HELP_BOMB_SIDE_CLEARANCE - 1e-4f;
        foreach (float side in MathF.Abs(block.X) < 0.05f ? new[] { -1f, 1f } : new[] { (float)MathF.Sign(block.X) })
        {
            for (float z = zFront; z >= zBack; z -= HELP_BOMB_GRID_STEP)
            {
                for (float x = block.X + side * (halfBlock + size); MathF.Abs(x) <= xLimit + 1e-4f; x += side * HELP_BOMB_GRID_STEP)
                {
                    float room = MathF.Min(areaSize.X / 2f - size - MathF.Abs(x), z - zBack);
                    foreach (var f in footprints)
                    {
                        float dx = MathF.Max(0f, MathF.Abs(x - f.X) - halfBlock), dz = MathF.Max(0f, MathF.Abs(z - f.Y) - halfBlock);
                        room = MathF.Min(room, MathF.Sqrt(dx * dx + dz * dz) - size);
                    }
                    var p = new Vector3(x, block.Y, z);
                    if (room > bestRoom && Vector2.Distance(new(x, z), new(block.X, block.Z)) + BLOCK_REACH < radius)
                    {
                        bestRoom = room;
                        best = p;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Where a help bomb beside the block at <paramref name="block"/> lands: pulled from the block towards the
    /// arena's centre by up to the blast radius less 0.2, but no further than <see cref="HELP_BOMB_MIN_DEPTH"/>
    /// into the opponents' half and never so far that the blast would reach a block of
    /// <paramref name="ownBlocks"/>. Null when no spot between the block's clearance and that distance will do.
    /// </summary>
    public static Vector3? HelpBombSpot(Vector3 block, float radius, BlockFormation? ownBlocks)
    {
        var flat = MathX.Flat(block);
        var towardsCentre = -MathX.NormalizedOrZero(flat);
        for (float d = radius - 0.2f; d >= HELP_BOMB_BLOCK_CLEARANCE - 1e-4f; d -= HELP_BOMB_SEARCH_STEP)
        {
            var p = block + towardsCentre * d;
            if (p.Z >= HELP_BOMB_MIN_DEPTH && !Reaches(p, radius, ownBlocks)) return p;
        }
        return null;
    }

    private static bool Reaches(Vector3 bomb, float radius, BlockFormation? blocks)
    {
        if (blocks == null) return false;
        foreach (var b in blocks.leftOverBlocks)
            if (b != null && Vector3.Distance(MathX.Flat(b.transform.position), MathX.Flat(bomb)) < radius + BLOCK_REACH) return true;
        return false;
    }

    // ---- arena screens ----

    public void EnableArena(bool disableLuckyBoxes) =>
        EnableArena((EnvironmentType)Var.saveData.environmentStatus.currentEnvironment, disableLuckyBoxes);

    public void EnableArena(EnvironmentType type, bool disableLuckyBoxes)
    {
        SpawnArena(type);
        if (disableLuckyBoxes)
            foreach (var box in storedLuckyBoxes) box?.gameObject.SetActive(false);
    }

    public void DisableArena()
    {
        UnbatchLevel();
        if (currentArena != null) Destroy(currentArena.gameObject);
        // While this is null, BlobShadow.GroundHeight returns 0 and the background fade skips
        // batching the arena.
        currentArena = null;
        contentHolder?.gameObject.SetActive(false);
        foreach (var box in storedLuckyBoxes) box?.gameObject.SetActive(false);
    }

    public void ToggleArenaContent(bool toggle)
    {
        // Two slides would fight over the same position. The new one starts from the current
        // height, so reversing halfway causes no jump.
        if (contentToggleCoroutine != null) StopCoroutine(contentToggleCoroutine);
        contentToggleCoroutine = StartCoroutine(ContentSlide(toggle ? 0f : CONTENT_HIDDEN_HEIGHT));
        SetFormationsShown(toggle);
    }

    private IEnumerator ContentSlide(float target)
    {
        if (contentHolder == null) yield break;
        // The holder may have been switched off by an earlier hide or by DisableArena. The slide
        // lasts a sixth of a second of game time whatever the distance.
        contentHolder.gameObject.SetActive(true);
        float from = contentHolder.localPosition.Y;
        for (float t = 0f; ;)
        {
            contentHolder.localPosition = new Vector3(0f, Mathf.Lerp(from, target, Mathf.SmoothStep01(t)), 0f);
            if (t >= 1f) break;
            yield return null;
            t = MathF.Min(1f, t + 6f * Time.deltaTime);
        }
        if (target < 0f) contentHolder.gameObject.SetActive(false);
        contentToggleCoroutine = null;
    }

    public IEnumerator FadeInGameplayBackground()
    {
        var decoration = arenaEnvironment;
        if (decoration != null)
            foreach (var prop in decoration.GetComponentsInChildren<EnvironmentProp>()) prop.Disable();
        Shader.SetGlobalColor(Material.GLOBAL_BACKGROUND_FILL_COLOR, The.camera?.camera?.backgroundColor ?? Color.white);
        float target = ArenaEnvironmentController.Instance?.CurrentBlueprint()?.backgroundFillAmount ?? ArenaEnvironmentBlueprint.DEFAULT_BACKGROUND_FILL;
        var animators = decoration != null ? decoration.GetComponentsInChildren<Animator>() : Array.Empty<Animator>();
        var particles = decoration != null ? decoration.GetComponentsInChildren<ParticleSystem>() : Array.Empty<ParticleSystem>();
        // Over half a second the fill rises to its target while animators and particles slow to a
        // stop. The last step does not yield, so the freeze and batching below happen in the frame
        // that reaches 1.
        for (float progress = 0f; progress < 1f;)
        {
            progress = MathF.Min(1f, progress + 2f * Time.deltaTime);
            float a = Mathf.SmoothStep01(progress);
            Shader.SetGlobalFloat(Material.GLOBAL_BACKGROUND_FILL, a * target);
            foreach (var animator in animators) animator.speed = 1f - a;
            foreach (var p in particles) p.main.simulationSpeed = 1f - a;
            if (progress < 1f) yield return null;
        }
        foreach (var animator in animators) animator.enabled = false;
        // Static batching is for geometry that no longer moves, so it has to follow the disabling
        // of the animators.
        if (decoration != null) StaticBatch.Combine(decoration.transform);
        currentArena?.Batch();
    }

    // ---- stored lucky boxes ----

    public void InitializeLuckyBoxes()
    {
        var status = Var.saveData.luckyBoxStatus;
        bool[] active = { status.firstActive, status.secondActive, status.thirdActive };
        bool any = false;
        for (int slot = 0; slot < 3; slot++)
        {
            if (!active[slot]) continue;
            // A box from an earlier call is reused and only placed, initialised and shown again;
            // an empty slot gets a new one if the template and contentHolder exist.
            var box = storedLuckyBoxes[slot];
            if (box == null)
            {
                var template = The.resources?.prefabs.storableLuckyBox;
                if (template == null || contentHolder == null) continue;
                box = Instantiate(template, contentHolder).GetComponent<StorableLuckyBox>();
                if (box == null) continue;
                storedLuckyBoxes[slot] = box;
            }
            box.transform.localPosition = LUCKY_BOX_SLOTS[slot];
            box.Init(slot);
            // The delay belongs to the slot, not to the order of appearance: a lone box in slot 2
            // still waits 1.5 s. The handle is kept so HideLuckyBoxes can stop it.
            appearCoroutines.Add(box.Appear(LUCKY_BOX_DELAYS[slot]));
            any = true;
        }
        // The null check keeps repeated calls from starting a second loop, which would make the
        // boxes hop twice as often.
        if (any && hopLoop == null) hopLoop = StartCoroutine(HopLoop());
    }

    private IEnumerator HopLoop()
    {
        while (true)
        {
            // Ready boxes hop one after another, 0.25 s apart; with three of them a round takes
            // 2.75 s. Boxes added during a pause are picked up, as the array is read live.
            yield return new WaitForSeconds(2f);
            foreach (var box in storedLuckyBoxes)
            {
                if (box == null || !box.readyToOpen || !box.active) continue;
                box.Hop();
                yield return new WaitForSeconds(0.25f);
            }
        }
    }

    /// <summary>Hides the stored boxes in place, or shows them again (see <see cref="StorableLuckyBox.Conceal"/>).</summary>
    public void ConcealLuckyBoxes(bool hidden)
    {
        foreach (var box in storedLuckyBoxes) box?.Conceal(hidden);
    }

    public void HideLuckyBoxes()
    {
        // A coroutine is stopped through the behaviour running it, so this host must match the one
        // StorableLuckyBox.Appear starts on. Stopping comes before GoAway so that a pending
        // entrance cannot bring a box back.
        var host = (Behaviour?)The.gameLogic ?? this;
        foreach (var c in appearCoroutines) host.StopCoroutine(c);
        appearCoroutines.Clear();
        foreach (var box in storedLuckyBoxes) box?.GoAway();
    }
}
