/*
 * Gives game code a typed property for each sound group in place of a name string. Reading a
 * property passes its SoundNames constant to Audio.GetGroup and returns the result, so the groups
 * themselves belong to Audio and nothing is stored here. A new sound needs a constant in
 * SoundNames and a property that uses it.
 */
using Kalder.Sound;

namespace Kalder.Content;

public partial class ResourceManager
{
    /// <summary>The sound groups, looked up by name on first use.</summary>
    public SoundGroups sounds = new();

    /// <summary>
    /// Has no fields, so every instance gives the same answers and there is nothing to fill or
    /// reset when a registry is created.
    /// </summary>
    public sealed class SoundGroups
    {
        /// <summary>
        /// Like the properties after it, this is computed and not an initialised value: each read
        /// calls Audio.GetGroup again, and a reference kept by a caller is not updated from here.
        /// The type is nullable, so callers have to handle a null group.
        /// </summary>
        public AudioGroup? finalStage => Audio.GetGroup(SoundNames.FINAL_STAGE);
        /// <summary>
        /// Looked up separately from gameOver below; changing the name behind one leaves the other
        /// as it was.
        /// </summary>
        public AudioGroup? gameOverCanContinue => Audio.GetGroup(SoundNames.GAME_OVER_CAN_CONTINUE);
        public AudioGroup? stageComplete => Audio.GetGroup(SoundNames.STAGE_COMPLETE);
        public AudioGroup? puckSwitch => Audio.GetGroup(SoundNames.PUCK_SWITCH);
        public AudioGroup? lastBlockDestroy => Audio.GetGroup(SoundNames.LAST_BLOCK_DESTROY);
        public AudioGroup? electricPuckHit => Audio.GetGroup(SoundNames.ELECTRIC_PUCK_HIT);
        public AudioGroup? lightning => Audio.GetGroup(SoundNames.LIGHTNING);
        public AudioGroup? chargePuck => Audio.GetGroup(SoundNames.CHARGE_PUCK);
        public AudioGroup? comboBuildUp => Audio.GetGroup(SoundNames.COMBO_BUILD_UP);
        public AudioGroup? portalSound => Audio.GetGroup(SoundNames.PORTAL_SOUND);
        public AudioGroup? luckyBoxLand => Audio.GetGroup(SoundNames.LUCKY_BOX_LAND);
        /// <summary>
        /// Some names here, such as luckyBoxLand, bombExplosion, catchPuck and throwPuck, also
        /// exist in Effects. Those are GameEffect fields filled with content, while these are
        /// AudioGroup lookups, so the two can't stand in for each other.
        /// </summary>
        public AudioGroup? luckyBoxOpen => Audio.GetGroup(SoundNames.LUCKY_BOX_OPEN);
        public AudioGroup? blocksAppear => Audio.GetGroup(SoundNames.BLOCKS_APPEAR);
        public AudioGroup? footstep => Audio.GetGroup(SoundNames.FOOTSTEP);
        public AudioGroup? puckWallHit => Audio.GetGroup(SoundNames.PUCK_WALL_HIT);
        /// <summary>
        /// Blocks of the two sides have their own groups, and lastBlockDestroy is a third, so a
        /// change meant for block destruction in general touches all three.
        /// </summary>
        public AudioGroup? blockOpponentDestroy => Audio.GetGroup(SoundNames.BLOCK_OPPONENT_DESTROY);
        public AudioGroup? blockPlayerDestroy => Audio.GetGroup(SoundNames.BLOCK_PLAYER_DESTROY);
        public AudioGroup? coinExplosion => Audio.GetGroup(SoundNames.COIN_EXPLOSION);
        public AudioGroup? bombExplosion => Audio.GetGroup(SoundNames.BOMB_EXPLOSION);
        public AudioGroup? catchPuck => Audio.GetGroup(SoundNames.CATCH_PUCK);
        public AudioGroup? throwPuck => Audio.GetGroup(SoundNames.THROW_PUCK);
        public AudioGroup? woodCollision => Audio.GetGroup(SoundNames.WOOD_COLLISION);
        public AudioGroup? bombCollision => Audio.GetGroup(SoundNames.BOMB_COLLISION);
        public AudioGroup? baseOpen => Audio.GetGroup(SoundNames.BASE_OPEN);
        public AudioGroup? baseClose => Audio.GetGroup(SoundNames.BASE_CLOSE);
        public AudioGroup? buildBase => Audio.GetGroup(SoundNames.BUILD_BASE);
        public AudioGroup? buildProp => Audio.GetGroup(SoundNames.BUILD_PROP);
        public AudioGroup? arenaProgressUpdating => Audio.GetGroup(SoundNames.ARENA_PROGRESS_UPDATING);
        public AudioGroup? arenaProgressFinishedUpdating => Audio.GetGroup(SoundNames.ARENA_PROGRESS_FINISHED_UPDATING);
        public AudioGroup? switchShopTab => Audio.GetGroup(SoundNames.SWITCH_SHOP_TAB);
        public AudioGroup? coinCount => Audio.GetGroup(SoundNames.COIN_COUNT);
        public AudioGroup? click => Audio.GetGroup(SoundNames.CLICK);
        public AudioGroup? screenFadeOpen => Audio.GetGroup(SoundNames.SCREEN_FADE_OPEN);
        public AudioGroup? screenFadeClose => Audio.GetGroup(SoundNames.SCREEN_FADE_CLOSE);
        public AudioGroup? winGame => Audio.GetGroup(SoundNames.WIN_GAME);
        public AudioGroup? gameOver => Audio.GetGroup(SoundNames.GAME_OVER);
        public AudioGroup? comingSoonText => Audio.GetGroup(SoundNames.COMING_SOON_TEXT);
        public AudioGroup? shopOpen => Audio.GetGroup(SoundNames.SHOP_OPEN);
        public AudioGroup? shopClose => Audio.GetGroup(SoundNames.SHOP_CLOSE);
        public AudioGroup? shopSelect => Audio.GetGroup(SoundNames.SHOP_SELECT);
        public AudioGroup? shopEquip => Audio.GetGroup(SoundNames.SHOP_EQUIP);
        public AudioGroup? shopBuy => Audio.GetGroup(SoundNames.SHOP_BUY);
        public AudioGroup? shopNotEnoughCoins => Audio.GetGroup(SoundNames.SHOP_NOT_ENOUGH_COINS);
        public AudioGroup? missionUIAppears => Audio.GetGroup(SoundNames.MISSION_UI_APPEARS);
        public AudioGroup? missionRewardUIAppears => Audio.GetGroup(SoundNames.MISSION_REWARD_UI_APPEARS);
        public AudioGroup? missionUpdates => Audio.GetGroup(SoundNames.MISSION_UPDATES);
        public AudioGroup? missionCompleted => Audio.GetGroup(SoundNames.MISSION_COMPLETED);
        public AudioGroup? missionRefresh => Audio.GetGroup(SoundNames.MISSION_REFRESH);
        /// <summary>
        /// Easily confused with missionRewardUnlock below: the reward point and the reward each
        /// have their own unlock group.
        /// </summary>
        public AudioGroup? missionRewardPointUnlock => Audio.GetGroup(SoundNames.MISSION_REWARD_POINT_UNLOCK);
        public AudioGroup? missionRewardPointFly => Audio.GetGroup(SoundNames.MISSION_REWARD_POINT_FLY);
        public AudioGroup? missionRewardUnlock => Audio.GetGroup(SoundNames.MISSION_REWARD_UNLOCK);
    }
}
