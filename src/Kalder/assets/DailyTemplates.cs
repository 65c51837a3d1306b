/*
 * Builds the data of the daily reward calendar and the two small models it shows. Register stores
 * a factory for each model under its path constant; Fill loads those prefabs, so Register has to
 * run on the same resource store first. Fill then makes the reward entries through small local
 * functions, one for each kind of reward, and writes them into the ResourceManager it is given.
 * Disc, outfit and taunt entries look up their prefab by name in that manager's lists, so these
 * must be filled before Fill runs.
 */
using System.Numerics;
using Kalder.Content;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Match;
using Kalder.Meta;

namespace Kalder.Assets;

/// <summary>
/// The daily calendar's content: two pages of nine days and the entry that stands in for a taunt already owned.
/// Coins and boxes show small models of their own; discs, outfits and taunts show the item itself.
/// </summary>
public static class DailyTemplates
{
    public const string COIN_STACK = "Prefabs/DailyCoins";
    public const string GIFT_CRATE = "Prefabs/DailyLuckyBox";

    public static void Register()
    {
        // The name is remembered in the current store's cache, so a second call does nothing,
        // while a new store gets its factories again.
        if (!ContentCache.Current.FirstRegistration(nameof(DailyTemplates))) return;
        Resources.RegisterFactory(COIN_STACK, CoinStack);
        Resources.RegisterFactory(GIFT_CRATE, GiftCrate);
    }

    public static void Fill(ResourceManager rm)
    {
        var coins = Resources.Load<GameObject>(COIN_STACK);
        var crate = Resources.Load<GameObject>(GIFT_CRATE);
        // Coins(150) gives the name "Coins150", the text "150" and the key "coins:150"; all
        // amounts share the one coin model.
        DailyReward.DailyRewardSettings Coins(int amount) => new()
        {
            Name = "Coins" + amount, rewardText = amount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            imageKey = PriceUI.IconTag(CurrencyUI.CurrencyType.Coins), unlockKey = "coins:" + amount, rewardObjectPrefab = coins,
            orientation = new PuckSkin.Orientation { position = new(0f, 0f, 0f), rotation = new(-30f, 20f, 0f), scale = 150f },
        };
        DailyReward.DailyRewardSettings Box() => new()
        {
            Name = "LuckyBox", rewardText = "luckyBox", unlockKey = "luckyBox", rewardObjectPrefab = crate,
            orientation = new PuckSkin.Orientation { position = new(0f, -10f, 0f), rotation = new(-20f, 35f, 0f), scale = 110f },
        };
        // Matches the skin name exactly. If no skin has it, the prefab is null while the text and
        // key are still set.
        DailyReward.DailyRewardSettings Disc(string name) => new()
        {
            Name = name, rewardText = "newDisc", unlockKey = "puck:" + name,
            rewardObjectPrefab = rm.puckSkins.FirstOrDefault(s => s.name == name)?.gameObject,
            orientation = new PuckSkin.Orientation { position = new(0f, 0f, 0f), rotation = new(-62f, 0f, 0f), scale = 230f },
        };
        DailyReward.DailyRewardSettings Outfit(string name) => new()
        {
            Name = name, rewardText = "newOutfit", unlockKey = "outfit:" + name,
            rewardObjectPrefab = rm.pawnSkins.FirstOrDefault(s => s.name == name)?.gameObject,
            orientation = new PuckSkin.Orientation { position = new(0f, -95f, 0f), rotation = new(8f, 180f, 0f), scale = 140f },
        };
        DailyReward.DailyRewardSettings Taunt(string name) => new()
        {
            Name = name, rewardText = "newTaunt", unlockKey = "taunt:" + name,
            rewardObjectPrefab = rm.taunts.FirstOrDefault(t => t.name == name),
            orientation = new PuckSkin.Orientation { position = new(0f, -95f, 0f), rotation = new(8f, 180f, 0f), scale = 140f },
        };
        // An initializer without "new" adds to the list that DailyGroup has already made, so that
        // list must not be null. The order of the entries is the order of the days.
        rm.dailyRewardGroups = new List<DailyReward.DailyGroup>
        {
            new() { dailyRewardSettings = { Coins(100), Box(), Disc("Crown"), Coins(150), Taunt("Spin"), Coins(200), Box(), Coins(250), Outfit("Pirate") } },
            new() { dailyRewardSettings = { Coins(150), Box(), Coins(200), Disc("Sun"), Coins(250), Box(), Coins(300), Box(), Coins(500) } },
        };
        // Each call of Coins makes a new entry, so this is a separate one from the first day's
        // Coins(100).
        rm.defaultDaily = Coins(100);
    }

    private static GameObject CoinStack()
    {
        var root = GameObject.CreateTemplate("DailyCoins");
        var gold = Shapes.Lit(Shapes.Hex("#FFC629"));
        var shade = Shapes.Lit(Shapes.Hex("#D98E04"));
        for (int i = 0; i < 4; i++)
        {
            // The 0.07 step is more than the 0.06 thickness, which keeps the coins apart. The
            // sideways shift, at most 0.03 on each axis, comes from the index and not from chance,
            // so every build looks the same.
            var p = new Vector3(0.03f * MathF.Sin(i * 2.1f), 0.07f * i, 0.03f * MathF.Cos(i * 1.7f));
            Shapes.Part(root.transform, "Coin" + i, Mesh.Cylinder(18, 0.3f, 0.06f), i % 2 == 0 ? gold : shade, p);
        }
        Shapes.Part(root.transform, "Top", Mesh.Cylinder(14, 0.2f, 0.065f), shade, new Vector3(0f, 0.22f, 0f));
        return root;
    }

    private static GameObject GiftCrate()
    {
        var root = GameObject.CreateTemplate("DailyLuckyBox");
        Shapes.Part(root.transform, "Box", Shapes.BevelBox(new Vector3(0.8f, 0.7f, 0.8f), 0.05f, Shapes.Hex("#C98A4B")), Shapes.VertexLit, new Vector3(0f, 0.35f, 0f));
        var ribbon = Shapes.Lit(Shapes.Hex("#EF4B4B"));
        // Slightly larger than the 0.8 by 0.7 box, so the ribbon stands out 0.02 at the sides and
        // 0.01 on top; equal sizes would make the faces flicker.
        Shapes.Part(root.transform, "RibbonX", Mesh.Box(0.84f, 0.72f, 0.14f), ribbon, new Vector3(0f, 0.35f, 0f));
        Shapes.Part(root.transform, "RibbonZ", Mesh.Box(0.14f, 0.72f, 0.84f), ribbon, new Vector3(0f, 0.35f, 0f));
        Shapes.Part(root.transform, "Bow.L", Mesh.Sphere(0.12f, 8, 6), ribbon, new Vector3(-0.1f, 0.76f, 0f), null, new Vector3(1.4f, 0.8f, 0.8f));
        Shapes.Part(root.transform, "Bow.R", Mesh.Sphere(0.12f, 8, 6), ribbon, new Vector3(0.1f, 0.76f, 0f), null, new Vector3(1.4f, 0.8f, 0.8f));
        return root;
    }
}
