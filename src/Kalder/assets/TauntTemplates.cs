/*
 * Builds the list of taunts and offers it to the resource store under one path. Register hands
 * over a factory that calls Taunts, which makes each entry through the Taunt helper and then gives
 * them all the same pawn skin to be shown on. The skin comes from the resource store too, so the
 * pawn skins must be loadable by the time the factory runs.
 */
using Kalder.Engine.Core;
using Kalder.Match;
using Kalder.Shop;
using Kalder.Sound;

namespace Kalder.Assets;

/// <summary>The taunts: a cheer of the pawn's win animation each (its emote id), with a sound and a price.</summary>
public static class TauntTemplates
{
    public const string PATH = "Skins/Taunts";
    public const string DEFAULT_TAUNT = "DefaultTaunt";

    public static void Register()
    {
        if (!ContentCache.Current.FirstRegistration(nameof(TauntTemplates))) return;
        // The lambda puts off the work: the list and its skin lookup are made when the factory is
        // run.
        Resources.RegisterFactory(PATH, () => Taunts());
    }

    /// <summary>A taunt's card shows the whole character, as an outfit card does.</summary>
    public static PuckSkin.Orientation CardPose() => PawnTemplates.CardPose();

    /// <summary>
    /// A daily above 0 both marks the taunt as daily and becomes its reward day: Spin passes 5, so
    /// isDaily is true and rewardDay 5.
    /// </summary>
    private static TauntSettings Taunt(string name, int emoteId, TauntSettings.CollectionType collection, int price, string sound,
        bool secret = false, int daily = 0) => new()
    {
        name = name,
        tauntId = emoteId,
        collectionType = collection,
        price = price,
        tauntSound = sound,
        isSecret = secret,
        isDaily = daily > 0,
        rewardDay = daily,
        shopOrientation = CardPose(),
    };

    // the emote ids are the cases of PawnRig.Win
    public static List<TauntSettings> Taunts()
    {
        var list = new List<TauntSettings>
        {
            Taunt(DEFAULT_TAUNT, 0, TauntSettings.CollectionType.Classic, 0, SoundNames.WIN_GAME),
            Taunt("Wave", 6, TauntSettings.CollectionType.Classic, 150, SoundNames.SHOP_SELECT),
            Taunt("Dance", 1, TauntSettings.CollectionType.Party, 250, SoundNames.COMBO_BUILD_UP),
            Taunt("Dab", 3, TauntSettings.CollectionType.Party, 350, SoundNames.STAGE_COMPLETE),
            Taunt("Spin", 4, TauntSettings.CollectionType.Party, 0, SoundNames.PUCK_SWITCH, daily: 5),
            Taunt("FistPump", 2, TauntSettings.CollectionType.Action, 300, SoundNames.WIN_GAME),
            Taunt("Flex", 5, TauntSettings.CollectionType.Action, 800, SoundNames.FINAL_STAGE, secret: true),
        };
        // The first skin in the list is used, so its order matters; with no list or an empty one
        // this is null and the taunts are still returned.
        var stickman = Resources.Load<List<PawnSkin>>("Skins/PawnSkins")?.FirstOrDefault();
        foreach (var t in list) t.representingPawnSkin = stickman;
        return list;
    }
}
