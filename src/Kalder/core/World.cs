using System.Collections;
using System.Numerics;
using Kalder.Engine;

namespace Kalder;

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

    public static readonly Vector3[] LUCKY_BOX_SLOTS = { new(-2f, 0.02f, 0f), new(0f, 0.02f, 0f), new(2f, 0.02f, 0f) };
    public static readonly float[] LUCKY_BOX_DELAYS = { 1f, 1.25f, 1.5f };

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
        // Hidden before the first stage enters: its entrance shows the indicator at once.
        DisableStageText();
        The.gameLogic?.NextStage();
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
            while (puck != null && puck.transform.position.Z > 0f)
            {
                if (puck.body != null) puck.body.velocity += new Vector3(0f, 0f, -10f) * Time.deltaTime;
                yield return null;
            }
        }
        else
        {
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
        if (stageId < 0 || stageId >= stages.Count) yield break;
        bool isBoss = stages.Count > 1 && stageId == stages.Count - 1;
        currentOpponentFormation = stages[stageId];
        currentOpponentFormation.gameObject.SetActive(true);
        currentOpponentFormation.Init(isBoss);
        if (isBoss) Audio.PlayClip("finalStage");
        The.gameUI?.UpdateStages(stageId);
        UpdateStageText();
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
        if (stages.Count == 0) return;
        var neutral = stages[^1]?.neutralFormation;
        if (neutral != null) neutral.gameObject.SetActive(false);
    }

    // ---- slow motion ----

    public Coroutine PlaySlowMo(float duration, bool disablePuck, float slowDownScale) =>
        StartCoroutine(SlowMo(duration, disablePuck, slowDownScale));

    private IEnumerator SlowMo(float duration, bool disablePuck, float slowDownScale)
    {
        if (Paused) yield break;
        slowMotionEnabled = true;
        Time.timeScale = slowDownScale;
        if (disablePuck) The.puck?.SetVisibility(false);
        yield return new WaitForSecondsRealtime(duration);
        for (float progress = 0f; progress < 1f && !Paused;)
        {
            progress = MathF.Min(1f, progress + 2f * Time.unscaledDeltaTime);
            Time.timeScale = Mathf.LerpUnclamped(slowDownScale, 1f, timeCurve.Evaluate(progress));
            if (progress < 1f) yield return null;
        }
        if (!Paused) Time.timeScale = 1f;
        slowMotionEnabled = false;
    }

    private static bool Paused => The.gameLogic?.paused ?? false;

    // ---- help bombs ----

    public void DropBomb(TeamType whoNeedsHelp)
    {
        var target = whoNeedsHelp switch
        {
            TeamType.Opponent => playerBlockFormation ?? The.player?.homeFormation,
            TeamType.Player => currentOpponentFormation?.blockFormation,
            _ => throw new ArgumentOutOfRangeException(nameof(whoNeedsHelp), whoNeedsHelp, "whoNeedsHelp"),
        };
        var template = The.resources?.prefabs.droppingBomb;
        if (target == null || template == null || currentOpponentFormation == null) return;
        var block = target.leftOverBlocks.Where(b => b != null).OrderBy(_ => Rand.value).FirstOrDefault();
        // With no block left there is nothing to help against.
        if (block == null) return;
        var go = Instantiate(template, currentOpponentFormation.transform);
        go.SetActive(true);
        var bomb = go.GetComponent<Bomb>();
        if (bomb == null) return;
        var p = block.transform.position;
        var towardsCentre = -MathX.NormalizedOrZero(MathX.Flat(p));
        bomb.Drop(p + towardsCentre * (bomb.radius - 0.2f), true);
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
        currentArena = null;
        contentHolder?.gameObject.SetActive(false);
        foreach (var box in storedLuckyBoxes) box?.gameObject.SetActive(false);
    }

    public void ToggleArenaContent(bool toggle)
    {
        if (contentToggleCoroutine != null) StopCoroutine(contentToggleCoroutine);
        contentToggleCoroutine = StartCoroutine(ContentSlide(toggle ? 0f : CONTENT_HIDDEN_HEIGHT));
        SetFormationsShown(toggle);
    }

    private IEnumerator ContentSlide(float target)
    {
        if (contentHolder == null) yield break;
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
            appearCoroutines.Add(box.Appear(LUCKY_BOX_DELAYS[slot]));
            any = true;
        }
        if (any && hopLoop == null) hopLoop = StartCoroutine(HopLoop());
    }

    private IEnumerator HopLoop()
    {
        while (true)
        {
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
        var host = (Behaviour?)The.gameLogic ?? this;
        foreach (var c in appearCoroutines) host.StopCoroutine(c);
        appearCoroutines.Clear();
        foreach (var box in storedLuckyBoxes) box?.GoAway();
    }
}
