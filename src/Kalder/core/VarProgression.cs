/*
 * Moves the saved level counters on and answers, from them and the tuning values, which level,
 * difficulty, offers and screens come next. GetNextLevel picks a level without counting it;
 * AdvanceLevel counts it once it is won, and PreviousLevel steps the counters back. The state
 * shared between them is the save record: its level pack, its buffer of level hashes and its
 * movement speed. overallLevel counts levels already advanced past, so several rules add one to it
 * to speak of the coming level.
 */
using Kalder.Content;
using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Core;

/// <summary>Which level comes next, booking a won level, the difficulty and the timing rules.</summary>
public static partial class Var
{
    private static PelloraGameConfig Config => Pellora.gameConfig;

    /// <summary>The level to play next. The choice can finish the tutorials or refill the level buffer: the caller saves.</summary>
    public static LevelData? GetNextLevel(GameLogic logic)
    {
        if (logic.useDebugLevel && logic.debugLevelData != null) return logic.debugLevelData;
        // This is a copy, since the level pack is a struct: reads may use it, but a change must be
        // written through saveData.levelPack or it is lost.
        var pack = saveData.levelPack;
        var first = logic.firstLevels;
        var basic = logic.basicLevels;
        LevelData? level = null;
        if (!saveData.levelPack.allTutorialsFinished)
        {
            // An index past the last tutorial sets the flag and leaves level null, so the same
            // call goes on to choose a regular level.
            if (pack.tutorialLevel >= 0 && pack.tutorialLevel < first.Count) level = first[pack.tutorialLevel];
            else saveData.levelPack.allTutorialsFinished = true;
        }
        if (level == null)
        {
            if (pack.basicLevel >= 0 && pack.basicLevel < basic.Count) level = basic[pack.basicLevel];
            else level = GetLevelFromBuffer(basic);
        }
        return level;
    }

    /// <summary>
    /// Once the regular levels have been played in order, they come from a shuffled list of hashes
    /// kept in the record. The head is returned but stays in the list, so asking again gives the
    /// same level until AdvanceLevel or PreviousLevel removes it.
    /// </summary>
    private static LevelData? GetLevelFromBuffer(List<LevelData> basic)
    {
        if (basic.Count == 0)
        {
            Debug.LogError("There are no regular levels to play");
            return null;
        }
        var hashed = basic.Select(l => (level: l, hash: l.GetHash())).ToList();
        while (true)
        {
            if (saveData.levelBuffer == null || saveData.levelBuffer.Count == 0)
                saveData.levelBuffer = Rand.Shuffled(hashed).Select(p => p.hash).ToList();
            string head = saveData.levelBuffer[0];
            foreach (var (level, hash) in hashed)
                if (hash == head) return level;
            // A hash that matches no present level is dropped and the next one tried. The loop
            // ends because an emptied buffer is refilled with hashes of present levels only.
            saveData.levelBuffer.RemoveAt(0);
        }
    }

    public static void AdvanceLevel()
    {
        var current = The.gameLogic?.currentLevel;
        if (saveData.levelBuffer != null && current != null) saveData.levelBuffer.Remove(current.GetHash());
        saveData.levelPack.overallLevel++;
        if (saveData.levelPack.allTutorialsFinished)
        {
            // Must run before basicLevel goes up, because the interval is worked out from the
            // index of the level just won.
            ChangeEnemySkinIfDue(saveData.levelPack.basicLevel);
            saveData.levelPack.basicLevel++;
            IncreaseDifficulty();
        }
        else
        {
            saveData.levelPack.tutorialLevel++;
            // With three tutorials, the win that moves tutorialLevel from 2 to 3 sets the flag, so
            // the next win counts as a regular level and raises the difficulty.
            if (saveData.levelPack.tutorialLevel >= catalogue.tutorialCount) saveData.levelPack.allTutorialsFinished = true;
        }
        if (ArenaEnvironmentController.BlueprintUnlockingAt(saveData.levelPack.overallLevel + 1) is { } blueprint
            && saveData.environmentStatus.environmentLevels.GetValueOrDefault(blueprint.type) == 0)
            saveData.canShowNewArenaEnvironment = true;
        if (current != null) saveData.levelPack.stageCount += current.stages.Length;
        saveData.lostInARow = 0;
        Save();
    }

    private static void ChangeEnemySkinIfDue(int basicLevel)
    {
        int x = Config.changeSkinAfterXLevels;
        var skins = The.resources?.pawnTeamSkins;
        if (skins == null || skins.Count == 0) return;
        // With an interval of 3, the wins at basicLevel 2, 5 and 8 are due and take skins 1, 2 and
        // 3.
        bool due = x < 2 || basicLevel % x == x - 1;
        if (!due) return;
        // Zero or a negative interval changes the colour after every level, walking the list in order.
        int index = x < 1 ? basicLevel + 1 : basicLevel / x + 1;
        if (index < skins.Count) saveData.currentEnemyTeamSkin = skins[index].name;
        else
        {
            // Past the end of the list a random skin other than the present one is drawn, so the
            // colour still changes; a lone skin is kept.
            var others = skins.Where(s => s.name != saveData.currentEnemyTeamSkin).ToList();
            saveData.currentEnemyTeamSkin = (others.Count > 0 ? Rand.Pick(others) : skins[0]).name;
        }
    }

    public static void PreviousLevel()
    {
        var current = The.gameLogic?.currentLevel;
        if (saveData.levelBuffer != null && current != null) saveData.levelBuffer.Remove(current.GetHash());
        saveData.levelPack.overallLevel--;
        int tutorials = catalogue.tutorialCount;
        if (saveData.levelPack.allTutorialsFinished && saveData.levelPack.tutorialLevel != tutorials)
            saveData.levelPack.basicLevel--;
        else
        {
            if (saveData.levelPack.allTutorialsFinished) saveData.levelPack.allTutorialsFinished = false;
            saveData.levelPack.tutorialLevel--;
        }
        Save();
    }

    public static void IncreaseDifficulty()
    {
        // From 30, fourteen increases reach the cap of 100. A decrease takes off only 1, so it
        // needs five to undo one increase.
        saveData.currentMaxMovementSpeed = MathF.Min(saveData.currentMaxMovementSpeed + 5f, MAX_MOVEMENT_SPEED);
        Save();
    }

    public static void DecreaseDifficulty()
    {
        saveData.currentMaxMovementSpeed = MathF.Max(saveData.currentMaxMovementSpeed - 1f, MIN_MOVEMENT_SPEED);
        Save();
    }

    public static BlockFormation? GetCurrentBlockFormation() => The.gameLogic?.cachedFormation;

    /// <summary>
    /// The name matters only while the cache is empty: the first formation loaded, or the default
    /// when loading fails, is returned afterwards whatever name is passed. Without game logic
    /// nothing is cached and the result can be null.
    /// </summary>
    public static BlockFormation? GetCurrentBlockFormation(string formationName)
    {
        var logic = The.gameLogic;
        if (logic == null) return ResourceManager.LoadPlayerFormation(formationName);
        if (logic.cachedFormation == null)
        {
            var formation = ResourceManager.LoadPlayerFormation(formationName);
            if (formation == null)
            {
                Debug.LogError("Player Formation " + formationName + " does not exist!");
                formation = logic.defaultPlayerFormation;
            }
            logic.cachedFormation = formation;
        }
        return logic.cachedFormation;
    }

    public static bool ShowNoThanks() => Config.ShowNoThanksOn;

    public static bool ShouldShowRateUs() => !saveData.showedRateUs && saveData.levelPack.overallLevel >= Config.rate_us_after_level;

    public static string? GetJsonLevelList() => Config.jsonLevelList;
    public static string? GetEnvironmentJson() => Config.environmentJson;

    public static bool ShouldShowLuckyBox()
    {
        int level = saveData.levelPack.overallLevel, first = Config.firstShowLuckyBox, every = Config.showLuckyBoxEveryXLevels;
        // With first 3 and every 4, the box shows at levels 3, 7 and 11. Testing every < 2 first
        // also keeps zero out of the remainder.
        return level >= first && (every < 2 || (level - first) % every == 0);
    }

    public static bool ShouldShowContinue() => saveData.lostInARow >= Config.losesInARowToGetContinue;

    public static bool ShouldUseCustomBossSkin() => ShouldUseCustomBossSkin(saveData, Config);

    /// <summary>Whether the coming level's boss wears a skin of its own: every bossSkinEachXLevel-th level.</summary>
    public static bool ShouldUseCustomBossSkin(SaveData record, PelloraGameConfig tuning)
    {
        int x = tuning.bossSkinEachXLevel;
        // With an interval of 5, the answer is true at overallLevel 4 and 9; zero or less turns
        // the skin off.
        return x > 0 && (x == 1 || (record.levelPack.overallLevel + 1) % x == 0);
    }

    public static bool ShowArenaOffer() =>
        Pellora.isRewardedAvailable(PelloraApp.AD_REWARDED_UNLOCK_ARENA_ENVIRONMENT)
        && saveData.waitGamesBeforeOffer <= 0
        && (ArenaEnvironmentController.Instance?.CanUpgradeCurrent() ?? false);

    public static bool ShouldShowDaily()
    {
        if (saveData.levelPack.overallLevel + 1 < Config.showDailyStartingAtLevel) return false;
        if (Debug.isDebugBuild && (The.gameLogic?.showClaimEachTime ?? false)) return true;
        // Compares calendar days, not elapsed hours: a claim at 23:59 is due again a minute later,
        // while a clock set back before the claim day gives false.
        return (GameClock.Now.Date - saveData.lastClaim.Date).Days > 0;
    }

    public static bool MissionsEnabled()
    {
        int after = Config.missionsAfterLevelX;
        // After a win that AdvanceLevel has booked, overallLevel already includes the level
        // played, so adding one would count it twice. The fifth level gives 5 both during play (4
        // + 1) and after the win.
        int level = (The.missionController?.gameWon ?? false) ? saveData.levelPack.overallLevel : saveData.levelPack.overallLevel + 1;
        // A negative threshold switches missions off altogether.
        return after >= 0 && level >= after;
    }
}
