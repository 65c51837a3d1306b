using Kalder.Content;
using Kalder.Engine.Core;
using Kalder.HeadsUp;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Missions;
using Kalder.Util;

namespace Kalder.Core;

/// <summary>
/// What one game hands to the objects of its scenes: the scene's single objects, the save record and the tuning, the
/// wallet, the match's events and running parts, the random numbers. The composition root gives it to each engine core
/// it makes (<see cref="EngineCore.game"/>); an object takes it from its own scene, so two games on one thread never
/// reach into each other. It holds no state of its own: every member reads its game's context.
/// </summary>
public sealed class GameServices
{
    private readonly GameContext context;
    private readonly The.Entries scene;

    public GameServices(GameContext context)
    {
        this.context = context;
        scene = context.scene;
    }

    /// <summary>
    /// The services of the game that runs <paramref name="owner"/>'s scene. An object outside any game's core (a
    /// template, a core made without the composition root) gets those of its thread's game.
    /// </summary>
    public static GameServices Of(GameObject owner) => owner.game as GameServices ?? GameContext.Current.services;

    // the scene's single objects
    public GameLogic? gameLogic { get => scene.gameLogic; set => scene.gameLogic = value; }
    public IGameUI? gameUI { get => scene.gameUI; set => scene.gameUI = value; }
    public World? world { get => scene.world; set => scene.world = value; }
    public ResourceManager? resources { get => scene.resources; set => scene.resources = value; }
    public GameCamera? camera { get => scene.camera; set => scene.camera = value; }
    public MissionController? missionController { get => scene.missionController; set => scene.missionController = value; }
    public Puck? puck { get => scene.puck; set => scene.puck = value; }
    public Player? player { get => scene.player; set => scene.player = value; }
    public List<Opponent> opponents { get => scene.opponents; set => scene.opponents = value; }
    public The.Entries entries => scene;

    /// <summary>The live save record (a load replaces it, so it is read each time).</summary>
    public Var.SaveData saveData => context.saveData;
    public void Save() => context.saveData.Save();
    /// <summary>Makes a change that moves value with one write of the record (<see cref="Var.SaveOnce"/>).</summary>
    public void SaveOnce(Action change) => context.SaveOnce(change);

    /// <summary>The tuning record with remote values applied; loaded on first use.</summary>
    public PelloraGameConfig gameConfig => context.pellora.cachedConfig ??= PelloraGameConfig.Load(context.dataPath);

    /// <summary>The cosmetics the record wears, from the scene's registry.</summary>
    public Wardrobe wardrobe => new(this);

    public Wallet wallet => context.wallet;
    /// <summary>What the pawn's control reads through: a recording or a replay of the match, or none.</summary>
    public IPlayerControlFeed? playerControl => context.playerControl;
    public MatchEvents matchEvents => context.matchEvents;
    public MatchState match => context.match;
    public SeededRandom random => context.random;
    public SeededRandom effectsRandom => context.effectsRandom;
    /// <summary>When the last block-break sound played (time since start-up).</summary>
    public float lastBlockDestroySound { get => context.lastBlockDestroySound; set => context.lastBlockDestroySound = value; }
}

/// <summary>A game's scene object: it takes its game's services from its scene the first time it uses them.</summary>
public abstract class GameBehaviour : Behaviour
{
    private GameServices? gameServices;

    public GameServices services => gameServices ??= GameServices.Of(gameObject);
}
