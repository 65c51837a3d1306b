/*
 * Places environment props in a world scene and follows them through activation, the main menu,
 * the start of a match, building and removal. Much of a prop's set-up happens when its object is
 * first switched on, so props are assembled on an inactive object and activated last. The menu
 * test also loads the scene, as the button's visibility depends on which screen is open; the
 * others need only the world to hang the prop on.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Hazards;

/// <summary>Environment props: the coin button at the holder, build and tear-down, and the stop at the start of play.</summary>
public class EnvironmentPropTests
{
    private static EnvironmentProp Prop(WorldScene scene, bool canCollect, bool holder)
    {
        var go = new GameObject("Prop");
        // Kept off until the fields are filled in: the button is made on activation, and a prop
        // activated too early would not yet know its holder or whether it collects coins.
        go.SetActive(false);
        go.transform.SetParent(scene.world.transform, false);
        var prop = go.AddComponent<EnvironmentProp>();
        prop.canCollecCoins = canCollect;
        if (holder) prop.rewardButtonHolder = Shapes.Empty(go.transform, "Holder", new Vector3(0f, 1.5f, 0f)).transform;
        go.SetActive(true);
        return prop;
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_prop_that_collects_coins_gets_its_button_at_the_holder_on_first_activation(bool canCollect, bool holder, bool button)
    {
        using var scene = new WorldScene();
        var prop = Prop(scene, canCollect, holder);
        Assert.Equal(button, prop.rewardButton != null);
        if (!button) return;
        Assert.Same(prop.rewardButtonHolder, prop.rewardButton!.transform.parent);
        Assert.Equal(prop.rewardButtonHolder!.position, prop.rewardButton.transform.position);
        // Once made it stays the one button.
        var first = prop.rewardButton;
        // Switching off and on runs the activation again; it must find the existing button instead
        // of adding a second one.
        prop.gameObject.SetActive(false);
        prop.gameObject.SetActive(true);
        Assert.Same(first, prop.rewardButton);
        Assert.Single(prop.GetComponentsInChildren<CurrencyRewardButton>(true));
    }

    [Fact]
    public void The_coin_button_stands_on_its_holder_and_shows_only_while_the_main_menu_is_up()
    {
        using var scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
        // Level 3 is far below the 1000 set for the daily, and the saved values are in place
        // before Load, so that the main menu is what stands open a second later, as asserted
        // below.
        Var.saveData.levelPack.overallLevel = 3;
        Var.saveData.canShowNewArenaEnvironment = false;
        scene.Load();
        scene.host.StepSeconds(1f);
        var prop = Prop(scene, true, true);
        // the prop comes in moving: the button stays on the holder, not where the holder was when it was made
        prop.transform.position += new Vector3(2f, 3f, 0f);
        scene.host.Step();
        Assert.Equal(prop.rewardButtonHolder!.position, prop.rewardButton!.transform.position);
        var canvas = prop.rewardButton.GetComponentInChildren<Canvas>(true)!;
        Assert.True(MenuScreen.GetMenuScreen<MainMenu>().open);
        // Checks the whole chain of parents, since the canvas can be hidden by itself or through
        // an object above it.
        Assert.True(canvas.gameObject.activeInHierarchy);

        scene.StartMatch();
        scene.host.Step();
        Assert.False(canvas.gameObject.activeInHierarchy, "the +25 stands over the match");
    }

    [Fact]
    public void Upgrade_shows_the_prop_with_its_sound_and_downgrade_hides_it_and_keeps_its_effect()
    {
        using var scene = new WorldScene();
        var prop = Prop(scene, false, false);
        var effect = Shapes.Empty(prop.transform, "Dust", Vector3.Zero).AddComponent<GameEffect>();
        effect.lifetime = 0f;
        prop.buildSound = SoundNames.BOMB_COLLISION;
        prop.downgradeEffect = effect;
        // Hidden first, so that Upgrade has to show it, and the sounds are cleared afterwards so
        // that only its own count.
        prop.gameObject.SetActive(false);
        Audio.played.Clear();
        prop.Upgrade();
        Assert.True(prop.gameObject.activeSelf);
        Assert.Contains(SoundNames.BOMB_COLLISION, Audio.played);
        prop.Downgrade();
        Assert.False(prop.gameObject.activeSelf);
        // Downgrade hands the effect to the prop's parent before hiding the prop. As a child it
        // would be hidden along with the prop and never be seen.
        Assert.Same(prop.transform.parent, effect.transform.parent);
        Assert.True(effect.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Idle_triggers_become_animator_ids_and_disabling_stops_the_prop()
    {
        using var scene = new WorldScene();
        var go = new GameObject("Prop");
        go.SetActive(false);
        go.transform.SetParent(scene.world.transform, false);
        go.AddComponent<Animator>();
        var prop = go.AddComponent<EnvironmentProp>();
        // The names must be set before activation, which turns them into hashes in the same order.
        prop.idleWaitTriggers = new List<string> { "Wave", "Jump" };
        go.SetActive(true);
        Assert.Equal(new[] { Animator.StringToHash("Wave"), Animator.StringToHash("Jump") }, prop.idleWaitHashTriggers);
        prop.Disable();
        // Disable switches off the component, which is what stops its updates.
        Assert.False(prop.enabled);
    }
}
