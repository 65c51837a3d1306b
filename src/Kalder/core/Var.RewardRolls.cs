using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Util;

namespace Kalder.Core;

/// <summary>
/// What a lucky box or the mission big reward gives: the coin amounts, which disc, token or prize, and whether one
/// can still be given.
///
/// Rules:
/// - Coin amounts are whole tens: a random integer from min/10 to max/10 (truncating), times ten, so min 25 and
///   max 60 give 20 to 60.
/// - Weighted disc rolls walk the candidates by descending weight with one draw against the running share.
/// - Token and big-reward rolls walk the same way but draw afresh for every entry, so their chances are not the plain
///   shares (three equal entries give 1/3, 4/9 and 2/9 in walk order). Players and stored records have seen these
///   chances; they are kept.
/// - Names compare without the engine's "(Clone)" suffix.
/// </summary>
public static partial class Var
{
    private const string CLONE = "(Clone)";

    public static string AssetName(string? name) =>
        name == null ? "" : name.EndsWith(CLONE, StringComparison.Ordinal) ? name[..^CLONE.Length] : name;

    private static IReadOnlyList<PuckSkin> CataloguePucks => The.resources?.puckSkins ?? (IReadOnlyList<PuckSkin>)Array.Empty<PuckSkin>();
    private static IReadOnlyList<PawnSkin> CatalogueOutfits => The.resources?.pawnSkins ?? (IReadOnlyList<PawnSkin>)Array.Empty<PawnSkin>();

    private static bool HasPuck(string name) => saveData.unlockedPucks?.Contains(name) ?? false;
    private static bool HasOutfit(string name) => saveData.unlockedOutfits?.Contains(name) ?? false;
    private static bool HasTaunt(string name) => saveData.unlockedTaunts?.Contains(name) ?? false;

    /// <summary>A uniform number from 0 to 1.</summary>
    private static float Uniform() => Rand.value;

    public static int GetCoinsForLuckyBox(LuckyBox.LuckyBoxType luckyBoxType)
    {
        var (min, max) = luckyBoxType switch
        {
            LuckyBox.LuckyBoxType.Basic or LuckyBox.LuckyBoxType.PostalPackage => (Config.minCoinsInLuckyBox, Config.maxCoinsInLuckyBox),
            LuckyBox.LuckyBoxType.MissionBigReward => (Config.minCoinsInMissionBigReward, Config.maxCoinsInMissionBigReward),
            _ => throw new ArgumentOutOfRangeException(nameof(luckyBoxType)),
        };
        int lo = min / 10, hi = max / 10;
        if (hi < lo) (lo, hi) = (hi, lo);
        return Rand.Range(lo, hi + 1) * 10;
    }

    // ---- discs ----

    public static bool CanGetPuck(bool includeZeroRate) =>
        CataloguePucks.Any(p => (includeZeroRate || p.dropRate > 0f) && !HasPuck(AssetName(p.name)));

    public static bool CanGetPuck(string name) => CataloguePucks.Any(p => AssetName(p.name) == name) && !HasPuck(name);

    public static PuckSkin? GetRandomPuck(bool includeDropRate)
    {
        var pucks = CataloguePucks;
        if (!includeDropRate)
        {
            var names = pucks.Select(p => AssetName(p.name)).Distinct().Where(n => !HasPuck(n)).ToList();
            if (names.Count == 0) return null;
            var pick = names[Rand.Range(0, names.Count)];
            return pucks.First(p => AssetName(p.name) == pick);
        }
        var candidates = pucks.Where(p => p.dropRate > 0f && !HasPuck(AssetName(p.name)))
            .Select((p, i) => (p, i)).OrderByDescending(c => c.p.dropRate).ThenBy(c => c.i).Select(c => c.p).ToList();
        if (candidates.Count == 0) return null;
        float total = candidates.Sum(p => p.dropRate);
        float u = Uniform(), s = 0f;
        foreach (var p in candidates)
        {
            s += p.dropRate;
            if (u <= s / total) return p;
        }
        return null;
    }

    /// <summary>What a basic box gives: a disc, a token or coins.</summary>
    public static LuckyBoxScreen.RewardType GetRewardType()
    {
        float pw = CanGetPuck(true) ? Config.puckRewardWeight : 0f;
        float cw = Config.coinRewardWeight;
        float tw = CanGetTokens() ? Config.tokenRewardWeight : 0f;
        float total = pw + cw + tw;
        float u = Uniform();
        if (u <= pw / total) return LuckyBoxScreen.RewardType.Pucks;
        if (u <= pw / total + tw / total) return LuckyBoxScreen.RewardType.Tokens;
        return LuckyBoxScreen.RewardType.Coins;
    }

    // ---- tokens ----

    /// <summary>An outfit paid in a token that is still locked and not yet paid for.</summary>
    private static bool IsTokenCandidate(PawnSkin skin) =>
        skin.outfitSettings is { } o && o.currencyType != CurrencyUI.CurrencyType.Coins && !HasOutfit(AssetName(skin.name))
        && saveData.currency.GetCurrency(o.currencyType) < o.price;

    public static bool CanGetTokens() => CatalogueOutfits.Any(IsTokenCandidate);

    /// <summary>The token by its value name (exact, case-sensitive); an unknown name is broken content and throws.</summary>
    public static bool CanGetSpecificToken(string currencyType) => CanGetSpecificToken(ParseCurrency(currencyType));

    /// <summary>
    /// A currency by its value name and nothing else: the enumeration's own parse would also take "2", " Coins" or
    /// "Coins, PinkGirlToken", which no content means.
    /// </summary>
    public static CurrencyUI.CurrencyType ParseCurrency(string name) =>
        Enum.GetNames<CurrencyUI.CurrencyType>().Contains(name, StringComparer.Ordinal)
            ? Enum.Parse<CurrencyUI.CurrencyType>(name)
            : throw new ArgumentException($"'{name}' is not a currency", nameof(name));

    public static bool CanGetSpecificToken(CurrencyUI.CurrencyType type)
    {
        var skin = GetPawnByTokenType(type);
        if (skin?.outfitSettings == null || HasOutfit(AssetName(skin.name))) return false;
        return saveData.currency.GetCurrency(type) < skin.outfitSettings.price;
    }

    public static PawnSkin? GetPawnByTokenType(CurrencyUI.CurrencyType type) =>
        CatalogueOutfits.FirstOrDefault(s => s.outfitSettings?.currencyType == type);

    public static float TokenWeight(CurrencyUI.CurrencyType type) => type switch
    {
        CurrencyUI.CurrencyType.BullAnimalToken => Config.bullAnimalTokenWeight,
        CurrencyUI.CurrencyType.PinkGirlToken => Config.pinkGirlTokenWeight,
        CurrencyUI.CurrencyType.DarkHeroToken => Config.darkHeroTokenWeight,
        _ => 0f,
    };

    public static CurrencyUI.CurrencyType GetRandomToken()
    {
        var weights = new Dictionary<CurrencyUI.CurrencyType, float>();
        foreach (var skin in CatalogueOutfits.Where(IsTokenCandidate))
            weights.Add(skin.outfitSettings!.currencyType, TokenWeight(skin.outfitSettings.currencyType));
        if (weights.Count == 0) return CurrencyUI.CurrencyType.Coins;
        var entries = weights.Select(kv => (kv.Key, kv.Value)).ToList();
        // a walk ended by rounding takes the last entry walked
        return WalkWithFreshDraws(entries, out var pick) ? pick : Ordered(entries).Last().item;
    }

    private static List<(T item, float weight)> Ordered<T>(List<(T item, float weight)> entries) =>
        entries.Select((e, i) => (e, i)).OrderByDescending(x => x.e.weight).ThenBy(x => x.i).Select(x => x.e).ToList();

    /// <summary>
    /// Entries by descending weight (ties in their order); for each a fresh draw against the running share. False when
    /// rounding lets the walk end without a pick.
    /// </summary>
    private static bool WalkWithFreshDraws<T>(List<(T item, float weight)> entries, out T pick)
    {
        float total = entries.Sum(e => e.weight);
        float s = 0f;
        foreach (var (item, weight) in Ordered(entries))
        {
            float u = Uniform();
            s += weight / total;
            // written as "not picked" so that a share of NaN (all weights 0) picks nothing and the walk runs out
            if (!(u <= s)) continue;
            pick = item;
            return true;
        }
        pick = default!;
        return false;
    }

    // ---- outfits, taunts and the big reward ----

    public static bool CanGetOutfit(string outfitName) => !HasOutfit(outfitName);

    public static bool CanGetTaunt(string tauntName) => !HasTaunt(tauntName);

    public static LuckyBoxScreen.RewardData GetMissionBigReward()
    {
        var list = The.resources?.missionBigRewards ?? new List<LuckyBox.MissionBigReward>();
        var eligible = new List<(LuckyBox.MissionBigReward item, float weight)>();
        var seen = new HashSet<LuckyBox.MissionBigReward>(ReferenceEqualityComparer.Instance);
        foreach (var entry in list)
        {
            bool ok = entry.rewardType switch
            {
                LuckyBoxScreen.RewardType.Coins => true,
                LuckyBoxScreen.RewardType.Pucks => CanGetPuck(entry.rewardName),
                LuckyBoxScreen.RewardType.Tokens => CanGetSpecificToken(entry.rewardName),
                LuckyBoxScreen.RewardType.Outfit => CanGetOutfit(entry.rewardName),
                LuckyBoxScreen.RewardType.Taunt => CanGetTaunt(entry.rewardName),
                _ => throw new ArgumentOutOfRangeException(nameof(entry.rewardType)),
            };
            if (!ok) continue;
            if (!seen.Add(entry)) throw new ArgumentException("A big-reward entry is listed twice.");
            eligible.Add((entry, entry.dropChance));
        }
        if (eligible.Count == 0)
        {
            // the list must hold a coin entry; without one, coins are still the safe prize
            Debug.LogWarning("The mission big-reward list has nothing to give; giving coins.");
            return new LuckyBoxScreen.RewardData { rewardType = LuckyBoxScreen.RewardType.Coins, coinReward = GetCoinsForLuckyBox(LuckyBox.LuckyBoxType.MissionBigReward) };
        }
        var pick = WalkWithFreshDraws(eligible, out var walked) ? walked : Ordered(eligible).Last().item;
        return new LuckyBoxScreen.RewardData
        {
            rewardType = pick.rewardType,
            rewardName = pick.rewardName,
            coinReward = pick.rewardType == LuckyBoxScreen.RewardType.Coins ? GetCoinsForLuckyBox(LuckyBox.LuckyBoxType.MissionBigReward) : 0,
        };
    }

    /// <summary>True once the cool-down since the last big reward has passed on the local clock.</summary>
    public static bool MissionBigRewardAvailable() => MissionBigRewardAvailable(saveData, Config);

    public static bool MissionBigRewardAvailable(SaveData record, PelloraGameConfig tuning) =>
        GameClock.AddHours(record.missionInfo.bigRewardTakenOn, tuning.hoursBetweenBigRewards) <= GameClock.Now;
}
