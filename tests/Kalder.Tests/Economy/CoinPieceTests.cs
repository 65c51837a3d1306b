/*
 * Steps a headless world through coin flights and compares three places a coin can be: active in
 * the world, pending in CurrencyUI.tempCoins, or banked in Var.saveData. Each test builds its own
 * WorldScene, and nothing moves until its host is stepped, so every time limit below is simulated
 * time. The tests that count coins first call DropPending on the wallet, so that tempCoins starts
 * from zero. The price label test flies no coins: it sets a balance and reads the text that
 * PriceUI builds from it.
 */
using System.Numerics;
using Kalder.Tests.Match;
using Kalder.Tests.Ui;

namespace Kalder.Tests.Economy;

/// <summary>
/// The coin pieces around the counter: the pool the bursts take their coins from, the particle coin emitter, the coin
/// button of arena props and the price label.
/// </summary>
public class CoinPieceTests
{
    private static readonly string ONE_STAGE = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3"));

    /// <summary>
    /// Counts by active state, because a landed coin stays under the world as an inactive object.
    /// That is why the pool test passes true to GetComponentsInChildren when it wants the resting
    /// coins too.
    /// </summary>
    private static int CoinsInAir() => The.world!.GetComponentsInChildren<Coin>().Count(c => c.gameObject.activeInHierarchy);

    [Fact]
    public void Later_bursts_reuse_the_coins_of_the_first_ones()
    {
        using var scene = new WorldScene(ONE_STAGE, c => c.fieldCoinValue = 10);
        scene.StartMatch();
        // Clears whatever the match start left pending, or the sum of 70 at the end would be off.
        GameContext.Current.wallet.DropPending();
        var pool = CoinPool.OfWorld(The.world)!;
        var ui = scene.gameUI();

        The.puck!.coinScoring.SpawnCoins(8, new Vector3(0f, 0.5f, 3f));
        // a reward burst shrinks its coins: a block's coins taken after it must be full size again
        ui.StartCoroutine(ui.UICoinFlyAnimation(new Vector3(0f, 1f, 0f), false, 30, 1f, false));
        // Every coin has to land before the pool is counted, so that later bursts find the whole
        // stock free.
        Assert.True(scene.host.StepUntil(() => CoinsInAir() == 0, 300));
        int made = pool.created;
        var coins = The.world!.GetComponentsInChildren<Coin>(true).ToHashSet();
        // The hit asks for 8 coins and the reward burst accounts for the other 10. Both start
        // before the next step, so neither can borrow from the other and the pool has to make 18.
        Assert.Equal(18, made);

        for (int burst = 0; burst < 3; burst++)
        {
            The.puck.coinScoring.SpawnCoins(8, new Vector3(0f, 0.5f, 3f));
            // One step is enough to look at the coins in flight, before any has landed. Scale and
            // delays are both checked because the reward burst may have left its own values on the
            // coins it used.
            scene.host.Step();
            Assert.All(The.world.GetComponentsInChildren<Coin>().Where(c => c.gameObject.activeSelf), c =>
            {
                Assert.Equal(1f, c.transform.localScale.X, 4);
                Assert.Equal((0.4f, 0.75f), (c.minDelay, c.maxDelay));
            });
            Assert.True(scene.host.StepUntil(() => CoinsInAir() == 0, 300));
        }
        Assert.Equal(made, pool.created);
        // The count alone would miss a coin destroyed and replaced outside the pool, so the sets
        // compare the instances themselves, resting ones included.
        Assert.Equal(coins, The.world.GetComponentsInChildren<Coin>(true).ToHashSet());
        // 10 + 30 + three more hits of 10, each coin paid once
        Assert.Equal(70, CurrencyUI.tempCoins, 6);
    }

    [Fact]
    public void The_emitter_credits_its_coins_one_by_one_from_a_second_after_the_burst()
    {
        using var scene = new WorldScene(ONE_STAGE);
        scene.host.Step();
        GameContext.Current.wallet.DropPending();
        var emitter = EngineObject.Instantiate(Resources.Load<GameObject>(CoinTemplates.EMITTER)!, new Vector3(0f, 1f, 0f), Quaternion.Identity).GetComponent<CoinEmitter>()!;
        emitter.gameObject.SetActive(true);
        emitter.Emit(6);
        Assert.Equal(6, emitter.particleSystem!.particleCount);

        // The times add up from the burst: nothing is credited at 0.95 s, one to three of the six
        // at 1.1 s, and all six at 2.1 s. The middle check is what catches a lump payment.
        scene.host.StepSeconds(0.95f);
        Assert.Equal(0, CurrencyUI.tempCoins);
        scene.host.StepSeconds(0.15f);
        Assert.InRange(CurrencyUI.tempCoins, 1, 3);
        scene.host.StepSeconds(1f);
        Assert.Equal(6, CurrencyUI.tempCoins);

        // in their last half second the particles are pulled into the counter
        emitter.Emit(3);
        var target = scene.gameUI().currency!.target3D!.position;
        // GetParticles fills the front of the buffer and returns how many are alive, so the
        // entries past n are ignored. With no particle alive the distance is 0.
        float Farthest()
        {
            var buffer = new ParticleSystem.Particle[100];
            int n = emitter.particleSystem.GetParticles(buffer);
            return n == 0 ? 0f : buffer.Take(n).Max(p => Vector3.Distance(p.position, target));
        }
        // The first distance is taken at 0.9 s, just before the first credit is due at one second.
        // The second is taken at 1.25 s, well inside the pull.
        scene.host.StepSeconds(0.9f);
        float before = Farthest();
        scene.host.StepSeconds(0.35f);
        // without the pull they drift and fall: 0.35 s of it brings even the farthest several units closer
        Assert.True(Farthest() < before - 3f, $"particles {before} then {Farthest()} from the counter");
    }

    [Fact]
    public void The_prop_button_banks_its_coins_after_a_second_and_a_half_and_can_be_used_again()
    {
        using var scene = new WorldScene(ONE_STAGE);
        scene.host.Step();
        var template = The.resources!.prefabs.propRewardButton;
        Assert.NotNull(template);
        var button = EngineObject.Instantiate(template, new Vector3(1f, 1f, 2f), Quaternion.Identity, The.world!.transform).GetComponent<CurrencyRewardButton>()!;
        button.gameObject.SetActive(true);
        // The button turns to the camera during a step, so its rotation can be compared after this
        // one and not before.
        scene.host.Step();
        Assert.Equal(The.camera!.camera!.transform.rotation, button.transform.rotation);
        GameContext.Current.wallet.DropPending();
        int saved = Var.saveData.currency.GetCoins();

        // The second pass shows that the button resets itself: it must take a tap again, and the
        // save must have grown by exactly two payments.
        for (int use = 1; use <= 2; use++)
        {
            // a tap on the button where the camera shows it (one tap, one burst)
            var at = The.camera.camera.WorldToScreenPoint(button.coinCenter!.position);
            // Press and release get a step each, so that the input sees the pointer down in one
            // frame and up in a later one.
            scene.host.input.PressPointer(new Vector2(at.X, at.Y));
            scene.host.Step();
            scene.host.input.ReleasePointer();
            scene.host.Step();
            Assert.False(button.button!.interactable);
            Assert.Equal(button.value, CoinsInAir());
            // At 1.35 s the coins have landed and their value is pending, but the save still holds
            // the earlier uses alone. The 0.15 s below completes the second and a half, when the
            // amount moves to the save and the button unlocks.
            scene.host.StepSeconds(1.35f);
            Assert.Equal(0, CoinsInAir());
            Assert.Equal(button.value, CurrencyUI.tempCoins, 6);
            Assert.Equal(saved + (use - 1) * button.value, Var.saveData.currency.GetCoins());

            scene.host.StepSeconds(0.15f);
            Assert.Equal(saved + use * button.value, Var.saveData.currency.GetCoins());
            Assert.Equal(0, CurrencyUI.tempCoins);
            Assert.True(button.button.interactable);
        }
    }

    // currency, price, held tokens, daily day (0: sold) -> label
    [Theory]
    [InlineData(CurrencyUI.CurrencyType.Coins, 250, 0, 0, "250<sprite name=Coins>")]
    [InlineData(CurrencyUI.CurrencyType.PinkGirlToken, 10, 3, 0, "3/10<sprite name=PinkGirlToken>")]
    [InlineData(CurrencyUI.CurrencyType.DarkHeroToken, 10, 10, 0, "10/10<sprite name=DarkHeroToken>")]
    [InlineData(CurrencyUI.CurrencyType.BullAnimalToken, 10, 0, 0, "0/10<sprite name=BullAnimalToken>")]
    [InlineData(CurrencyUI.CurrencyType.Coins, 250, 0, 4, "Day 4")]
    public void A_price_names_its_currency_by_its_icon(CurrencyUI.CurrencyType type, int price, int held, int day, string label)
    {
        using var scene = new WorldScene(ONE_STAGE);
        // AddCurrency adds to a balance, so the present balance is subtracted to end at exactly
        // the held number. Coins get 500 on top, which covers the price of 250.
        Var.saveData.currency.AddCurrency(type, held - Var.saveData.currency.GetCurrency(type) + (type == CurrencyUI.CurrencyType.Coins ? 500 : 0));
        var go = GameObject.CreateUI("Price", scene.gameUI().transform);
        go.AddComponent<Text>();
        var priceUi = go.AddComponent<PriceUI>();
        priceUi.Refresh(new OutfitSettings { currencyType = type, price = price, isDaily = day > 0, rewardDay = day });
        Assert.Equal(label, priceUi.price!.text);
        Assert.True(IconLibrary.Has(type.ToString()), $"no icon named {type}");
        // An icon must appear among the glyphs exactly when the icon table gives a sprite with a
        // name for this currency. The "Day 4" label has no sprite tag, so it is left out.
        if (day == 0) Assert.Equal(UiIcons.Sprite(UiIcons.OfCurrency(type)).name != null, priceUi.price.GetGlyphs().Any(g => g.sprite == type.ToString()));
    }
}
