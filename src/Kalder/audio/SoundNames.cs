/*
 * Gives the sound groups their string keys as compile-time constants, so that code starting a
 * sound and code classifying one agree on the spelling. Two immutable arrays are built from the
 * constants when the class initialises: the registry's list in its order, then that list followed
 * by the six powerup, screen and counter names. Static fields initialise in textual order, so the
 * registry list has to stay above the full list that spreads it. Nothing gathers the constants
 * automatically: a new one is in neither array until it is added by hand.
 */
using System.Collections.Immutable;

namespace Kalder.Sound;

/// <summary>The names of the game's sound groups (entries "Sounds/" + name of the resource store).</summary>
public static class SoundNames
{
    /// <summary>
    /// Also an entry of MusicDirector.jingles, the groups the music makes way for. While a duck is
    /// held the music's gain falls from 1 to 0.25 in 0.1 s, and it climbs back over 0.8 s once the
    /// hold runs out.
    /// </summary>
    public const string FINAL_STAGE = "finalStage";
    public const string GAME_OVER_CAN_CONTINUE = "gameOverCanContinue";
    public const string STAGE_COMPLETE = "stageComplete";
    public const string PUCK_SWITCH = "puckSwitch";
    /// <summary>
    /// Counts as a jingle in MusicDirector although it is named like a block hit; the other two
    /// block destroy names are not in that set.
    /// </summary>
    public const string LAST_BLOCK_DESTROY = "lastBlockDestroy";
    public const string ELECTRIC_PUCK_HIT = "electricPuckHit";
    public const string LIGHTNING = "lightning";
    public const string CHARGE_PUCK = "chargePuck";
    /// <summary>
    /// MatchSounds plays this for a ComboGrown event whose withSound is set, passing 1 + 0.05 ×
    /// streak as the last argument: a streak of 4 gives 1.2.
    /// </summary>
    public const string COMBO_BUILD_UP = "comboBuildUp";
    public const string PORTAL_SOUND = "portalSound";
    public const string LUCKY_BOX_LAND = "luckyBoxLand";
    /// <summary>
    /// In the jingle set, unlike the landing sound before it.
    /// </summary>
    public const string LUCKY_BOX_OPEN = "luckyBoxOpen";
    public const string BLOCKS_APPEAR = "blocksAppear";
    public const string FOOTSTEP = "footstep";
    public const string PUCK_WALL_HIT = "puckWallHit";
    public const string BLOCK_OPPONENT_DESTROY = "blockOpponentDestroy";
    public const string BLOCK_PLAYER_DESTROY = "blockPlayerDestroy";
    public const string COIN_EXPLOSION = "coinExplosion";
    public const string BOMB_EXPLOSION = "bombExplosion";
    public const string CATCH_PUCK = "catchPuck";
    public const string THROW_PUCK = "throwPuck";
    public const string WOOD_COLLISION = "woodCollision";
    public const string BOMB_COLLISION = "bombCollision";
    public const string BASE_OPEN = "baseOpen";
    public const string BASE_CLOSE = "baseClose";
    public const string BUILD_BASE = "buildBase";
    public const string BUILD_PROP = "buildProp";
    public const string ARENA_PROGRESS_UPDATING = "arenaProgressUpdating";
    public const string ARENA_PROGRESS_FINISHED_UPDATING = "arenaProgressFinishedUpdating";
    public const string SWITCH_SHOP_TAB = "switchShopTab";
    public const string COIN_COUNT = "coinCount";
    public const string CLICK = "click";
    public const string SCREEN_FADE_OPEN = "screenFadeOpen";
    public const string SCREEN_FADE_CLOSE = "screenFadeClose";
    public const string WIN_GAME = "winGame";
    public const string GAME_OVER = "gameOver";
    public const string COMING_SOON_TEXT = "comingSoonText";
    public const string SHOP_OPEN = "shopOpen";
    public const string SHOP_CLOSE = "shopClose";
    public const string SHOP_SELECT = "shopSelect";
    public const string SHOP_EQUIP = "shopEquip";
    public const string SHOP_BUY = "shopBuy";
    public const string SHOP_NOT_ENOUGH_COINS = "shopNotEnoughCoins";
    /// <summary>
    /// The capitals in "UI" matter: the sets shown that are keyed by group name compare ordinally,
    /// so "missionUiAppears" would be a different key.
    /// </summary>
    public const string MISSION_UI_APPEARS = "missionUIAppears";
    public const string MISSION_REWARD_UI_APPEARS = "missionRewardUIAppears";
    public const string MISSION_UPDATES = "missionUpdates";
    public const string MISSION_COMPLETED = "missionCompleted";
    public const string MISSION_REFRESH = "missionRefresh";
    public const string MISSION_REWARD_POINT_UNLOCK = "missionRewardPointUnlock";
    public const string MISSION_REWARD_POINT_FLY = "missionRewardPointFly";
    /// <summary>
    /// The jingle set holds this name but not the similar reward point names, so swapping one for
    /// another also changes whether the music counts it as a jingle.
    /// </summary>
    public const string MISSION_REWARD_UNLOCK = "missionRewardUnlock";

    // Powerup, screen and counter sounds for the code that builds those.
    public const string FROST_PUCK_CHANGE = "frostPuckChange";
    /// <summary>
    /// Like its neighbours in this block, listed in the full array but not in the registry one, so
    /// code walking only the registry list misses it.
    /// </summary>
    public const string PICKUP_EFFECT = "pickupEffect";
    public const string ACTIVATE_EFFECT = "activateEffect";
    public const string DEACTIVATE_EFFECT = "deactivateEffect";
    public const string OPEN_SOUND = "openSound";
    public const string CLOSE_SOUND = "closeSound";

    /// <summary>The groups of the resource registry's sound list, in its order.</summary>
    public static readonly ImmutableArray<string> registry =
    [
        FINAL_STAGE,
        GAME_OVER_CAN_CONTINUE,
        STAGE_COMPLETE,
        PUCK_SWITCH,
        LAST_BLOCK_DESTROY,
        ELECTRIC_PUCK_HIT,
        LIGHTNING,
        CHARGE_PUCK,
        COMBO_BUILD_UP,
        PORTAL_SOUND,
        LUCKY_BOX_LAND,
        LUCKY_BOX_OPEN,
        BLOCKS_APPEAR,
        FOOTSTEP,
        PUCK_WALL_HIT,
        BLOCK_OPPONENT_DESTROY,
        BLOCK_PLAYER_DESTROY,
        COIN_EXPLOSION,
        BOMB_EXPLOSION,
        CATCH_PUCK,
        THROW_PUCK,
        WOOD_COLLISION,
        BOMB_COLLISION,
        BASE_OPEN,
        BASE_CLOSE,
        BUILD_BASE,
        BUILD_PROP,
        ARENA_PROGRESS_UPDATING,
        ARENA_PROGRESS_FINISHED_UPDATING,
        SWITCH_SHOP_TAB,
        COIN_COUNT,
        CLICK,
        SCREEN_FADE_OPEN,
        SCREEN_FADE_CLOSE,
        WIN_GAME,
        GAME_OVER,
        COMING_SOON_TEXT,
        SHOP_OPEN,
        SHOP_CLOSE,
        SHOP_SELECT,
        SHOP_EQUIP,
        SHOP_BUY,
        SHOP_NOT_ENOUGH_COINS,
        MISSION_UI_APPEARS,
        MISSION_REWARD_UI_APPEARS,
        MISSION_UPDATES,
        MISSION_COMPLETED,
        MISSION_REFRESH,
        MISSION_REWARD_POINT_UNLOCK,
        MISSION_REWARD_POINT_FLY,
        MISSION_REWARD_UNLOCK,
    ];

    /// <summary>Every group the game registers.</summary>
    public static readonly ImmutableArray<string> all = [.. registry, FROST_PUCK_CHANGE, PICKUP_EFFECT, ACTIVATE_EFFECT, DEACTIVATE_EFFECT, OPEN_SOUND, CLOSE_SOUND];
}
