/*
 * Tests the shop in a full scene, from the layout of its card grid to what ends up in the save
 * record. Most tests prepare the record first, open the shop through the game state, find a card
 * by category and skin name, and call the card's or screen's handlers. Results are then compared
 * in three places: the card's look, the record, and the disc or player in the scene. The grid is
 * built when the scene loads, so a change in what is listed needs another load, and previews are
 * settled when the shop is left.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Shop;

/// <summary>The shop's grid, its cards and what buying, equipping, previewing and the colour switch keep in the save record.</summary>
public class ShopTests
{
    private static ShopScreen Screen => MenuScreen.FindMenuScreen<ShopScreen>()!;

    /// <summary>
    /// Opening takes time, so a second is stepped and the open flag checked before any card is
    /// used.
    /// </summary>
    private static ShopScreen OpenShop(WorldScene scene)
    {
        scene.logic.CurrentGameState = GameLogic.GameState.Shop;
        scene.host.StepSeconds(1f);
        Assert.True(Screen.open);
        return Screen;
    }

    /// <summary>
    /// Leaving is what settles a preview: the step after Back lets the screen close before the
    /// record and the worn skin are compared.
    /// </summary>
    private static void LeaveShop(WorldScene scene)
    {
        Screen.Back(false);
        scene.host.StepSeconds(1f);
        Assert.False(Screen.open);
    }

    private static ShopTab Tab(ShopScreen.CategoryType category) => Screen.shopTabs.First(t => t.categoryType == category);

    /// <summary>
    /// Gives null when the item is not listed, which the secret-item test relies on; other callers
    /// assert that it exists.
    /// </summary>
    private static ShopItem? Card(ShopScreen.CategoryType category, string name) =>
        Tab(category).generatedItems.FirstOrDefault(i => i.skin!.name == name);

    [Fact]
    public void The_outfit_cards_models_play_their_idle_and_move()
    {
        // A starting level of 1000 keeps the daily calendar out of this test.
        using var scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
        OpenShop(scene).SetCategory(ShopScreen.CategoryType.PlayerSkins);
        scene.host.StepSeconds(1f);
        // Cards without an outfit model, or with one not active on screen, are passed over. Two
        // models are enough, and the check that follows makes sure the loop has something to test.
        var shown = Tab(ShopScreen.CategoryType.PlayerSkins).generatedItems
            .Select(i => (i.skin as OutfitUISkin)?.representingModel)
            .Where(p => p != null && p.gameObject.activeInHierarchy).Take(2).ToList();
        Assert.NotEmpty(shown);
        foreach (var pawn in shown)
        {
            Assert.Equal(Animator.StringToHash(PawnTemplates.SHOP_IDLE_STATE), pawn!.animator!.GetCurrentAnimatorStateInfo(0).shortNameHash);
            var arm = pawn.GetComponentInChildren<PawnRig>()!.armL!;
            var before = arm.localRotation;
            scene.host.StepSeconds(0.4f);
            // The dot product of two rotations is near 1 or -1 when they are alike, hence the
            // absolute value. Below 0.999 the arm has turned by more than about 5 degrees in 0.4
            // s.
            Assert.True(MathF.Abs(Quaternion.Dot(before, arm.localRotation)) < 0.999f, $"{pawn.name} stands still");
        }
    }

    // ---- the grid ----

    [Theory]
    [InlineData(ShopScreen.CategoryType.Pucks, "Galaxy")]
    [InlineData(ShopScreen.CategoryType.PlayerSkins, "Robot")]
    [InlineData(ShopScreen.CategoryType.Taunts, "Flex")]
    public void A_secret_item_is_listed_only_after_the_scene_load_that_follows_its_unlocking(ShopScreen.CategoryType category, string name)
    {
        using var scene = new WorldScene();
        OpenShop(scene);
        Assert.Null(Card(category, name));
        // The name goes straight into the record's list, past the shop, so nothing but the scene
        // load can make the card appear.
        var save = Var.saveData;
        (category switch { ShopScreen.CategoryType.Pucks => save.unlockedPucks, ShopScreen.CategoryType.PlayerSkins => save.unlockedOutfits, _ => save.unlockedTaunts }).Add(name);
        // the grid is built once per scene
        Assert.Null(Card(category, name));
        scene.Load();
        OpenShop(scene);
        Assert.NotNull(Card(category, name));
    }

    [Fact]
    public void A_collection_of_four_makes_a_second_row_of_one_card_and_two_empty_cards()
    {
        using var scene = new WorldScene();
        OpenShop(scene);
        var tab = Tab(ShopScreen.CategoryType.Pucks);
        // the classic discs: four of them, then the next collection's title
        int start = tab.generatedElements.IndexOf(tab.generatedTitles[0]);
        // Elements are taken from behind the first title up to the next one, which leaves the
        // cards and empty slots of a single collection.
        var classic = tab.generatedElements.Skip(start + 1).TakeWhile(e => !tab.generatedTitles.Contains(e)).ToList();
        Assert.Equal(6, classic.Count);
        Assert.Equal(4, classic.Count(e => e is ShopItem));
        // Elements of one row share the same vertical position. Four cards fill a row of three and
        // start a second, which two empty slots complete: 4 + 2 = 6.
        var rows = classic.GroupBy(e => e.Rect.anchoredPosition.Y).Select(g => g.ToList()).ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal(new[] { 3, 3 }, rows.Select(r => r.Count));
        Assert.Equal(1, rows[1].Count(e => e is ShopItem));
        Assert.Equal(2, rows[1].Count(e => tab.generatedEmptySlots.Contains(e)));
    }

    [Fact]
    public void The_shop_offers_enough_to_be_worth_opening()
    {
        using var scene = new WorldScene();
        var r = The.resources!;
        Assert.True(r.puckSkins.Count >= 12);
        Assert.True(r.pawnSkins.Count >= 8);
        Assert.True(r.taunts.Count >= 6);
        Assert.True(r.dailyRewardGroups.Count >= 2);
        // Each token type must lead to an outfit, or the lookup gives null.
        foreach (var type in new[] { CurrencyUI.CurrencyType.BullAnimalToken, CurrencyUI.CurrencyType.PinkGirlToken, CurrencyUI.CurrencyType.DarkHeroToken })
            Assert.NotNull(Var.GetPawnByTokenType(type));
        // each taunt is its own cheer
        Assert.Equal(r.taunts.Count, r.taunts.Select(t => t.tauntId % PawnRig.WIN_POSES).Distinct().Count());
    }

    // ---- buying and equipping ----

    [Fact]
    public void A_purchase_with_too_few_coins_is_refused_with_nothing_changed()
    {
        using var scene = new WorldScene();
        OpenShop(scene);
        var card = Card(ShopScreen.CategoryType.Pucks, "Vinyl")!;
        // The amount added brings the balance to exactly one coin below the price, whatever it
        // was: at a price of 500 with 120 coins, 379 are added to make 499. It may be negative.
        Var.saveData.currency.AddCurrency(CurrencyUI.CurrencyType.Coins, card.skin!.settings.price - 1 - Var.saveData.currency.GetCoins());
        int coins = Var.saveData.currency.GetCoins();
        Assert.False(card.BuyButton());
        Assert.Equal(coins, Var.saveData.currency.GetCoins());
        Assert.DoesNotContain("Vinyl", Var.saveData.unlockedPucks);
        Assert.Equal(ShopItem.GraphicsType.Buyable, card.currentGraphicsType);
        // coins can be had from the popup over the shop
        Assert.True(MenuScreen.FindMenuScreen<GetMoreCurrencyScreen>()!.open);
        Assert.True(Screen.open);
    }

    [Fact]
    public void A_purchase_is_paid_and_saved_before_the_card_shows_it_as_owned()
    {
        using var scene = new WorldScene();
        OpenShop(scene);
        var card = Card(ShopScreen.CategoryType.Pucks, "Vinyl")!;
        Var.saveData.currency.AddCurrency(CurrencyUI.CurrencyType.Coins, 1000);
        // The balance is read after the top-up, so the difference checked below is the price
        // alone.
        int coins = Var.saveData.currency.GetCoins();
        Assert.True(card.BuyButton());
        Assert.Equal(coins - card.skin!.settings.price, Var.saveData.currency.GetCoins());
        // Buying also equips: the card goes straight to the equipped look, with no separate press.
        Assert.Equal(ShopItem.GraphicsType.Equipped, card.currentGraphicsType);
        // the record on disk already has it
        Var.SaveData.Load(Var.catalogue);
        Assert.Contains("Vinyl", Var.saveData.unlockedPucks);
        Assert.Equal("Vinyl", Var.saveData.currentPuck);
    }

    /// <summary>With the keyboard alone: down from a card goes to its own price button, and Enter there buys the item.</summary>
    [Fact]
    public void Down_from_a_card_reaches_its_price_button_and_enter_buys()
    {
        using var scene = new WorldScene();
        OpenShop(scene);
        var card = Card(ShopScreen.CategoryType.Pucks, "Vinyl")!;
        Var.saveData.currency.AddCurrency(CurrencyUI.CurrencyType.Coins, 1000);
        var events = EventSystem.current!;
        // Keyboard movement starts from the selected object, so the card must be selected before
        // the first key.
        events.SetSelectedGameObject(card.gameObject);
        // The key is held for one frame, then released, and 0.3 s pass so that the press has taken
        // effect before the next key or check.
        void Key(KeyCode key)
        {
            scene.host.input.PressKey(key);
            scene.host.Step();
            scene.host.input.ReleaseKey(key);
            scene.host.StepSeconds(0.3f);
        }
        Key(KeyCode.DownArrow);
        // Comparing the focused object first shows that Enter will act on this card's price button
        // and not on a neighbour's.
        Assert.Same(card.buyButton!.gameObject, events.focused?.gameObject);
        Key(KeyCode.Return);
        Assert.Contains("Vinyl", Var.saveData.unlockedPucks);
        Assert.Equal(ShopItem.GraphicsType.Equipped, card.currentGraphicsType);
    }

    [Fact]
    public void The_equipped_mark_stands_clear_of_the_cards_name()
    {
        using var scene = new WorldScene();
        OpenShop(scene);
        foreach (var tab in Screen.shopTabs)
        {
            // The tab is shown and one frame stepped before measuring, since the mark must be
            // active in the hierarchy.
            Screen.SetCategory(tab.categoryType);
            scene.host.Step();
            var card = tab.generatedItems.First(i => i.IsItemCurrentlyEquipped());
            // The two boxes must be apart vertically, with half a unit of tolerance: with the name
            // ending at 100, a mark starting at 99.5 still passes.
            var (check, name) = (Corners(card.equippedGraphics!.transform), Corners(card.titleText!.transform));
            Assert.True(card.equippedGraphics.activeInHierarchy, $"{card.skin!.name} shows no mark");
            // the mark lies wholly below the name's box (y grows downwards on the screen)
            Assert.True(check.min.Y >= name.max.Y - 0.5f || check.max.Y <= name.min.Y + 0.5f,
                $"{card.skin!.name}: the mark {check} covers the name {name}");
        }
    }

    /// <summary>
    /// Reduces the four world corners to the smallest and largest x and y, so the result does not
    /// depend on corner order. The transform must be a RectTransform, or the cast throws.
    /// </summary>
    private static (Vector2 min, Vector2 max) Corners(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        var xs = corners.Select(c => c.X).ToList();
        var ys = corners.Select(c => c.Y).ToList();
        return (new(xs.Min(), ys.Min()), new(xs.Max(), ys.Max()));
    }

    [Theory]
    [InlineData(ShopScreen.CategoryType.Pucks, "Target")]
    [InlineData(ShopScreen.CategoryType.PlayerSkins, "Footballer")]
    [InlineData(ShopScreen.CategoryType.Taunts, "Wave")]
    public void Equipping_an_owned_item_twice_keeps_one_entry(ShopScreen.CategoryType category, string name)
    {
        using var scene = new WorldScene();
        var save = Var.saveData;
        // This is the record's own list, not a copy, so adding the name makes the item owned and
        // the later count sees what equipping did to it.
        var list = category switch { ShopScreen.CategoryType.Pucks => save.unlockedPucks, ShopScreen.CategoryType.PlayerSkins => save.unlockedOutfits, _ => save.unlockedTaunts };
        list.Add(name);
        OpenShop(scene);
        Screen.SetCategory(category);
        var card = Card(category, name)!;
        // Equipping is repeated because it must neither add the name again nor take the item off.
        card.EquipButton();
        card.EquipButton();
        Assert.Equal(1, list.Count(n => n == name));
        Assert.Equal(name, category switch { ShopScreen.CategoryType.Pucks => save.currentPuck, ShopScreen.CategoryType.PlayerSkins => save.currentOutfit, _ => save.currentTaunt });
        Assert.Equal(ShopItem.GraphicsType.Equipped, card.currentGraphicsType);
    }

    // ---- preview and restore ----

    [Theory]
    // owned but not equipped: leaving equips it
    [InlineData(true, "Target")]
    // not owned: leaving puts the equipped disc back
    [InlineData(false, "PuckSkin")]
    public void A_previewed_disc_stays_on_only_if_owned(bool owned, string after)
    {
        using var scene = new WorldScene();
        if (owned) Var.saveData.unlockedPucks.Add("Target");
        OpenShop(scene);
        // Selecting the card puts the disc on in the scene at once, owned or not; ownership
        // matters only when the shop is left.
        Card(ShopScreen.CategoryType.Pucks, "Target")!.Select(false);
        Assert.Equal("Target", Var.AssetName(The.puck!.skin!.name));
        LeaveShop(scene);
        // Record and scene are both checked, as a preview could be undone in one and remain in the
        // other.
        Assert.Equal(after, Var.saveData.currentPuck);
        Assert.Equal(after, Var.AssetName(The.puck!.skin!.name));
    }

    [Theory]
    [InlineData(true, "Surfer")]
    [InlineData(false, "Stickman")]
    public void A_previewed_outfit_stays_on_only_if_owned(bool owned, string after)
    {
        using var scene = new WorldScene();
        if (owned) Var.saveData.unlockedOutfits.Add("Surfer");
        OpenShop(scene);
        // Outfits are not the category used by the disc tests, so the tab is switched before the
        // card is selected.
        Screen.SetCategory(ShopScreen.CategoryType.PlayerSkins);
        Card(ShopScreen.CategoryType.PlayerSkins, "Surfer")!.Select(false);
        Assert.Equal("Surfer", Var.AssetName(The.player!.skin!.name));
        LeaveShop(scene);
        Assert.Equal(after, Var.saveData.currentOutfit);
        Assert.Equal(after, Var.AssetName(The.player!.skin!.name));
    }

    // ---- the colour switch ----

    [Fact]
    public void Three_colour_switches_are_free_across_a_restart_and_the_fourth_needs_an_ad()
    {
        // Two switches, a reload from the file, then a third: the count must go 2, 3 across the
        // reload, or the free switches would start again.
        using var scene = new WorldScene();
        for (int i = 0; i < 2; i++)
        {
            OpenShop(scene).ColorSwitchWatchAd();
            // A switch runs as a coroutine; waiting for it to be null keeps the next request from
            // meeting one still running.
            Assert.True(scene.host.StepUntil(() => Screen.colorSwitchCoroutine == null, 600));
        }
        // a restart: the record comes back from the file
        Var.SaveData.Load(Var.catalogue);
        Assert.Equal(2, Var.saveData.colorSwitched);
        scene.Load();
        OpenShop(scene).ColorSwitchWatchAd();
        Assert.True(scene.host.StepUntil(() => Screen.colorSwitchCoroutine == null, 600));
        Assert.Equal(3, Var.saveData.colorSwitched);
        // The colour is kept so that the refused fourth switch can be shown to change neither the
        // count nor the colour.
        string colour = Var.saveData.currentColor;
        // the fourth needs an advertisement; with none to watch nothing happens
        Assert.False(Pellora.isRewardedAvailable(ShopScreen.COLOR_SWITCH_AD));
        Screen.ColorSwitchWatchAd();
        Assert.Null(Screen.colorSwitchCoroutine);
        Assert.Equal((3, colour), (Var.saveData.colorSwitched, Var.saveData.currentColor));
    }

    [Fact]
    public void The_colour_switch_never_picks_the_current_or_the_opponents_colour()
    {
        using var scene = new WorldScene();
        OpenShop(scene);
        // Both names are read before any switch, as the player's team skin changes with it and the
        // old one is needed for comparison.
        var enemy = Var.GetCurrentEnemyTeamSkin()!.name;
        var own = The.player!.teamSkin!.name;
        // A single pick could miss a forbidden colour by chance, so it is drawn 200 times.
        for (int i = 0; i < 200; i++)
        {
            var pick = ShopScreen.PickNewTeamSkin()!;
            Assert.NotEqual(own, pick.name);
            Assert.NotEqual(enemy, pick.name);
        }
        // The same rule is then checked on a real switch, where the record and the player's team
        // skin must also agree.
        Screen.ColorSwitchWatchAd();
        Assert.True(scene.host.StepUntil(() => Screen.colorSwitchCoroutine == null, 600));
        Assert.NotEqual(own, Var.saveData.currentColor);
        Assert.NotEqual(enemy, Var.saveData.currentColor);
        Assert.Equal(Var.saveData.currentColor, The.player.teamSkin!.name);
    }

    // ---- bad records ----

    [Theory]
    [InlineData("puck")]
    [InlineData("outfit")]
    [InlineData("taunt")]
    public void A_record_naming_an_unknown_item_wears_the_default_and_keeps_the_name(string kind)
    {
        using var scene = new WorldScene();
        // The same record object is changed before the load and read after it, so the defaults are
        // expected to be written into this record.
        var save = Var.saveData;
        switch (kind)
        {
            case "puck": save.currentPuck = "Gone"; break;
            case "outfit": save.currentOutfit = "Gone"; save.unlockedOutfits.Add("Gone"); break;
            default: save.currentTaunt = "Gone"; save.unlockedTaunts.Add("Gone"); break;
        }
        scene.Load();
        Assert.Equal(("PuckSkin", "Stickman", "DefaultTaunt"), (save.currentPuck, save.currentOutfit, save.currentTaunt));
        Assert.Contains(Debug.recent, l => l.message.Contains("There is no such " + kind));
        // An unknown name is replaced only as the worn item; in the list of owned items it stays.
        if (kind == "outfit") Assert.Contains("Gone", save.unlockedOutfits);
        if (kind == "taunt") Assert.Contains("Gone", save.unlockedTaunts);
        Assert.NotNull(The.player!.skin);
    }
}
