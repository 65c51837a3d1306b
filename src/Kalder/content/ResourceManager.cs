using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Shop;

namespace Kalder.Content;

/// <summary>
/// The scene's registry of object templates, effects, sound groups, skins and tuning assets, and the two
/// loaders of formations by path. Its content is filled by <see cref="GameContent"/> when the scene is built.
/// </summary>
[ExecutionOrder(-200)]
public partial class ResourceManager : Behaviour
{
    public const string OPPONENT_FORMATIONS = "OpponentFormations/";
    public const string PLAYER_FORMATIONS = "PlayerFormations/";

    [Serializable]
    public class Prefabs
    {
        public GameObject? UICoin, bomb, droppingBomb, biggerDroppingBomb, player, opponent, coin, luckyBox, pouchPrefab,
            storableLuckyBox, postalPackage, missionBigReward, smallDefense, propRewardButton, pawnIceCube, rocket;
        public Dictionary<CurrencyUI.CurrencyType, GameObject?> tokens = new();
    }

    [Serializable]
    public class Effects
    {
        public GameEffect? coinCollectParticles, catchPuck, throwPuck, hit, explosion, bombExplosion, luckyBoxExplosion, luckyBoxLand,
            brokenPersistantBlock, pawnLandingParticles, electricExplosion, electricPuckChange, frostPuckChange,
            colorSwitchActivate1, colorSwitchActivate2, colorSwitchButtonStart, colorSwitchButtonActivate1, colorSwitchButtonActivate2;
    }

    [Serializable]
    public class Curves
    {
        /// <summary>The drop of a block's stack after it lost a piece: 0 at the start, 1 when it has landed.</summary>
        public AnimationCurve blockFall = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.7f, 1f, 2.2f, 0f), new Keyframe(0.85f, 0.93f), new Keyframe(1f, 1f));
    }

    [Serializable]
    public class Materials
    {
        public Material? ghostMaterial;
        public Material[] forcedShaderVairantMaterials = Array.Empty<Material>();
    }

    public Prefabs prefabs = new();
    public Effects effects = new();
    public Curves curves = new();
    public Materials materials = new();

    public TeamSkin? bossTeamSkin, neutralTeamSkin, neutralPuckTeamSkin, shopDefaultTeamSkin, shopBoughtTeamSkin;
    /// <summary>The opponents' colours in order.</summary>
    public List<TeamSkin> pawnTeamSkins = new();
    public List<PawnSkin> pawnSkins = new();
    public List<PawnSkin> bossesSkins = new();
    public List<PuckSkin> puckSkins = new();
    public List<PuckSkin> powerupSkins = new();
    public List<TauntSettings> taunts = new();
    /// <summary>What the mission big reward can give, with each entry's weight.</summary>
    public List<LuckyBox.MissionBigReward> missionBigRewards = new();
    public LevelCollection? levelCollection;
    public Dictionary<string, BlockFormation> playerBlockFormations = new();

    /// <summary>The resource store's path of the registry's template.</summary>
    public const string TEMPLATE = "Resources";

    /// <summary>Puts the registry's template in the resource store (once per store).</summary>
    public static void RegisterTemplate()
    {
        if (Resources.Contains(TEMPLATE)) return;
        Resources.RegisterFactory(TEMPLATE, () =>
        {
            var template = GameObject.CreateTemplate(TEMPLATE);
            template.AddComponent<ResourceManager>();
            return template;
        });
    }

    /// <summary>Set on the one registry the loading scene made: it outlives the game scenes.</summary>
    public bool keptAcrossLoads;

    /// <summary>A registry made from the template; it registers itself on waking.</summary>
    public static ResourceManager? Create()
    {
        RegisterTemplate();
        if (Resources.Load<GameObject>(TEMPLATE) is not { } template) return null;
        var go = EngineObject.Instantiate(template);
        go.name = TEMPLATE;
        return go.GetComponent<ResourceManager>();
    }

    protected override void Awake()
    {
        The.resources = this;
        if (!contentFilled) GameContent.FillResources(this);
    }

    /// <summary>Set once the content was put in (the scene builder may fill it before the registry wakes).</summary>
    public bool contentFilled;

    /// <summary>The opponent formation template at "OpponentFormations/" + the trimmed path, or null.</summary>
    public static OpponentFormation? LoadOpponentFormation(string? formationPath)
    {
        if (formationPath == null) return null;
        return Resources.Load<OpponentFormation>(OPPONENT_FORMATIONS + formationPath.Trim());
    }

    /// <summary>The player formation template at "PlayerFormations/" + the trimmed path, or null.</summary>
    public static BlockFormation? LoadPlayerFormation(string? formationPath)
    {
        if (formationPath == null) return null;
        return Resources.Load<BlockFormation>(PLAYER_FORMATIONS + formationPath.Trim());
    }
}
