/*
 * Builds everything a match is played on, in one pass that World's Start triggers through
 * GenerateLevel before the first stage is requested. The pass picks a level, spawns one inactive
 * formation per stage into the shared stages list, then spawns the arena, its decoration and the
 * player's blocks, and batches the result last. The arena and decoration steps can also run alone
 * to swap the environment. Each of them undoes the batching and destroys its previous object
 * before creating the new one.
 */
using System.Numerics;
using Kalder.Content;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Meta;

namespace Kalder.Core;

/// <summary>
/// Level assembly: the level's stage formations, the arena and its decoration, the player's formation,
/// and the static batching of what was built.
/// </summary>
public partial class World
{
    /// <summary>
    /// Without game logic nothing is built, not even the arena. With no level at all, the arena and
    /// the player's blocks still appear and the UI gets zero stages. The stages list must be empty
    /// on entry, because AddStage only appends.
    /// </summary>
    public void GenerateLevel()
    {
        var logic = The.gameLogic;
        if (logic == null) return;
        logic.currentLevel = logic.GetNextLevel() ?? logic.defaultLevel;
        int stageCount = 0;
        if (logic.currentLevel != null)
        {
            logic.currentLevel.Initialize();
            stageCount = logic.currentLevel.stages.Length;
            for (int i = 0; i < logic.currentLevel.stages.Length; i++)
            {
                var formation = SpawnStage(logic.currentLevel.stages[i]);
                if (formation == null)
                {
                    // One missing formation abandons the whole level: if the second of three
                    // stages fails, Stage0 is destroyed and the default level's stages take over.
                    // The loop must stop here, since currentLevel and the list have both been
                    // replaced and going on would append further stages to them.
                    stageCount = InitDefaultLevel();
                    break;
                }
                AddStage(formation, i);
            }
        }
        The.gameUI?.InitStages(stageCount);
        GeneratePlayerBlockFormation();
    }

    private void AddStage(OpponentFormation formation, int index)
    {
        formation.gameObject.name = "Stage" + index;
        // Stays hidden until StageAppear picks it from the list by stage index and activates it.
        formation.gameObject.SetActive(false);
        stages.Add(formation);
    }

    public int InitDefaultLevel()
    {
        foreach (var stage in stages) if (stage != null) Destroy(stage.gameObject);
        stages = new List<OpponentFormation>();
        // Callers must make sure game logic exists, as GenerateLevel does with its early return.
        var logic = The.gameLogic!;
        logic.currentLevel = logic.defaultLevel;
        if (logic.currentLevel == null) return 0;
        logic.currentLevel.Initialize();
        for (int i = 0; i < logic.currentLevel.stages.Length; i++)
        {
            var formation = SpawnStage(logic.currentLevel.stages[i]);
            if (formation != null) AddStage(formation, i);
        }
        return logic.currentLevel.stages.Length;
    }

    public OpponentFormation? SpawnStage(LevelData.Stage? stage)
    {
        var template = ResourceManager.LoadOpponentFormation(stage?.opponentFormationPath);
        if (template == null)
        {
            Debug.LogError((stage?.opponentFormationPath ?? "(no stage)") + " does not exist!");
            return null;
        }
        var formation = Instantiate(template, stagesHolder != null ? stagesHolder : transform);
        formation.SetOpponentsIntelligence(stage!.intelligence);
        formation.SetOpponentsReach(stage.catchDistance, stage.opponentSpeed);
        // Zero offset ties the formation to its holder, which MoveStages slides between the sunk
        // and surface heights.
        formation.transform.localPosition = Vector3.Zero;
        formation.transform.localScale = Vector3.One;
        return formation;
    }

    /// <summary>
    /// Batching has to come last, because both arena steps undo it. The level must already be
    /// chosen, because the player's formation is looked up from it.
    /// </summary>
    public void GeneratePlayerBlockFormation()
    {
        SpawnArena((EnvironmentType)Var.saveData.environmentStatus.currentEnvironment);
        SpawnArenaEnvironment();
        SpawnPlayerContent();
        BatchLevel();
    }

    public void SpawnArena(EnvironmentType type)
    {
        UnbatchLevel();
        if (currentArena != null) DestroyImmediate(currentArena.gameObject);
        currentArena = null;
        var template = ArenaTemplateFor(type);
        if (template == null)
        {
            Debug.LogError("There is no arena for the environment " + type);
            return;
        }
        currentArena = Instantiate(template, transform);
        currentArena.gameObject.SetActive(true);
        var puck = The.puck;
        if (puck == null) return;
        // Ignored pairs belong to these particular colliders, so they are set up again for every
        // new arena.
        foreach (var pc in puck.GetComponentsInChildren<Collider>(true))
            foreach (var floor in currentArena.staticGraphics.floorColliders)
                if (floor != null) Physics.IgnoreCollision(pc, floor, true);
    }

    private static Arena? ArenaTemplateFor(EnvironmentType type)
    {
        var blueprint = ArenaEnvironmentController.Instance?.allBluePrints.GetValueOrDefault(type);
        // For Desert this tries the blueprint's own arena, then the resource path ending in
        // Desert, then the one ending in Basic.
        return blueprint?.specificArena ?? Resources.Load<Arena>(ArenaEnvironmentBlueprint.ARENA_PATH + type)
            ?? Resources.Load<Arena>(ArenaEnvironmentBlueprint.ARENA_PATH + EnvironmentType.Basic);
    }

    public GameObject? SpawnArenaEnvironment()
    {
        var type = (EnvironmentType)Var.saveData.environmentStatus.currentEnvironment;
        // An environment with no saved entry, or a save with no level table, counts as level 0.
        int level = Var.saveData.environmentStatus.environmentLevels?.GetValueOrDefault(type) ?? 0;
        var blueprint = ArenaEnvironmentController.Instance?.allBluePrints.GetValueOrDefault(type) ?? ArenaEnvironmentBlueprint.For(type, null);
        The.camera?.SetBackgroundColor(blueprint.backgroundColor);
        return SpawnArenaEnvironment(blueprint.Decoration(level));
    }

    /// <summary>
    /// Passing null just removes the current decoration and leaves the field bare.
    /// </summary>
    public GameObject? SpawnArenaEnvironment(GameObject? upgrade)
    {
        UnbatchLevel();
        if (arenaEnvironment != null) DestroyImmediate(arenaEnvironment);
        arenaEnvironment = null;
        if (upgrade == null) return null;
        arenaEnvironment = Instantiate(upgrade, Vector3.Zero, Quaternion.Identity, transform);
        arenaEnvironment.SetActive(true);
        return arenaEnvironment;
    }

    public void SpawnPlayerContent()
    {
        if (playerBlockFormation != null) DestroyImmediate(playerBlockFormation.gameObject);
        playerBlockFormation = null;
        var template = Var.GetCurrentBlockFormation(The.gameLogic?.currentLevel?.playerFormation ?? "");
        if (template == null)
        {
            Debug.LogError("There is no player formation to spawn");
            return;
        }
        var parent = formationHolder != null ? formationHolder : transform;
        playerBlockFormation = Instantiate(template, parent);
        playerBlockFormation.gameObject.SetActive(true);
        playerBlockFormation.transform.localPosition = Vector3.Zero;
        playerBlockFormation.transform.localScale = Vector3.One;
        // Half a turn about the vertical axis puts the blocks on the player's negative-z side:
        // under an unrotated parent, a block at local (1, 0, 2) ends up at (-1, 0, -2).
        playerBlockFormation.transform.localRotation = MathX.Yaw(180f);
        playerBlockFormation.Init(TeamType.Player, false);
    }

    public void BatchLevel()
    {
        StaticBatch.Combine(transform);
    }
}
