/*
 * Connects the procedural templates to the ResourceManager that the game reads them from.
 * Registration stores the factories by path, once per content cache; filling then loads those
 * paths and assigns the results to the manager's fields, with some template classes filling in
 * their own share. Filling triggers registration itself, so callers need no separate call first. A
 * fallback level is also supplied here.
 */
using System.Numerics;
using Kalder.Content;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Match;
using Kalder.Shop;

namespace Kalder.Assets;

/// <summary>Registers the game's procedural templates by path and puts them into the resource registry.</summary>
public static class GameContent
{
    /// <summary>Registers every template factory once per resource store; the templates are built on first use.</summary>
    public static void RegisterAll()
    {
        // The guard belongs to the current ContentCache, so a repeated call returns here, while a
        // new cache gets the whole registration again.
        if (!ContentCache.Current.FirstRegistration(nameof(GameContent))) return;
        GameLayers.NameLayers();
        EffectTemplates.Register();
        HazardTemplates.Register();
        CoinTemplates.Register();
        ArenaTemplates.Register();
        FormationTemplates.Register();
        PawnTemplates.Register();
        DiscTemplates.Register();
        SoundTemplates.Register();
        LuckyBoxTemplates.Register();
        PowerupTemplates.Register();
        TauntTemplates.Register();
        DailyTemplates.Register();
    }

    /// <summary>
    /// Registration has to come first, because the loads below look up paths that it sets up. The
    /// flag is already true while those loads run.
    /// </summary>
    public static void FillResources(ResourceManager rm)
    {
        RegisterAll();
        rm.contentFilled = true;
        var p = rm.prefabs;
        p.bomb = Resources.Load<GameObject>(HazardTemplates.PATH + "Bomb");
        p.droppingBomb = Resources.Load<GameObject>(HazardTemplates.PATH + "DroppingBomb");
        p.biggerDroppingBomb = Resources.Load<GameObject>(HazardTemplates.PATH + "BiggerDroppingBomb");
        p.player = Resources.Load<GameObject>("Prefabs/Player");
        p.opponent = Resources.Load<GameObject>("Prefabs/Opponent");
        p.coin = Resources.Load<GameObject>(CoinTemplates.PATH + "Coin");
        p.propRewardButton = Resources.Load<GameObject>(CoinTemplates.PROP_BUTTON);
        LuckyBoxTemplates.Fill(rm);
        PowerupTemplates.Fill(rm);

        var e = rm.effects;
        // Each name must match one registered in EffectTemplates.Register; the compiler does not
        // check these strings.
        e.hit = EffectTemplates.Load("Hit");
        e.catchPuck = EffectTemplates.Load("CatchPuck");
        e.throwPuck = EffectTemplates.Load("ThrowPuck");
        e.explosion = EffectTemplates.Load("Explosion");
        e.bombExplosion = EffectTemplates.Load("BombExplosion");
        e.electricExplosion = EffectTemplates.Load("ElectricExplosion");
        e.electricPuckChange = EffectTemplates.Load("ElectricPuckChange");
        e.frostPuckChange = EffectTemplates.Load("FrostPuckChange");
        e.pawnLandingParticles = EffectTemplates.Load("PawnLandingParticles");
        e.coinCollectParticles = EffectTemplates.Load("CoinCollectParticles");
        e.brokenPersistantBlock = EffectTemplates.Load("BrokenPersistantBlock");

        // Skin and taunt lists fall back to empty ones, so code can loop over them without a null
        // check. The single team skins have no such fallback and may be null.
        rm.pawnTeamSkins = Resources.Load<List<TeamSkin>>("Skins/PawnTeamSkins") ?? new List<TeamSkin>();
        rm.neutralTeamSkin = Resources.Load<TeamSkin>("Skins/NeutralTeamSkin");
        rm.bossTeamSkin = Resources.Load<TeamSkin>("Skins/BossTeamSkin");
        rm.neutralPuckTeamSkin = Resources.Load<TeamSkin>("Skins/NeutralPuckTeamSkin");
        rm.puckSkins = Resources.Load<List<PuckSkin>>("Skins/PuckSkins") ?? new List<PuckSkin>();
        rm.powerupSkins = Resources.Load<List<PuckSkin>>("Skins/PowerupSkins") ?? new List<PuckSkin>();
        rm.pawnSkins = Resources.Load<List<PawnSkin>>("Skins/PawnSkins") ?? new List<PawnSkin>();
        rm.bossesSkins = Resources.Load<List<PawnSkin>>("Skins/BossesSkins") ?? new List<PawnSkin>();
        rm.taunts = Resources.Load<List<TauntSettings>>(TauntTemplates.PATH) ?? new List<TauntSettings>();
        DailyTemplates.Fill(rm);
        // The cast yields null when the running initializer is absent or of another type, and the
        // level collection is then null too.
        rm.levelCollection = (GameInitializer.Instance as KalderInitializer)?.levelCollection;
    }

    /// <summary>The level played when a stage of the chosen level cannot be built.</summary>
    public static LevelData DefaultLevel() => new()
    {
        name = "Default",
        playerFormation = "Default",
        stages = new[] { new LevelData.Stage { opponentFormationPath = "Row3", intelligence = Opponent.Intelligence.Dumber } },
    };
}
