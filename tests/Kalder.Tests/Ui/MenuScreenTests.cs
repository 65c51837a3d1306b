
/*
 * Checks the registry and the open, close and back rules of MenuScreen on two bare screens,
 * without a game scene. The constructor builds both under one parent and registers them, and each
 * test then opens or closes them and steps the host at 60 frames a second. The registry, the
 * current screen, the key scope and the time scale are static, so the set-up is repeated for each
 * test and Dispose restores the time scale. Many waits sit on either side of the 0.24 s that an
 * animated close takes.
 */
namespace Kalder.Tests.Ui;

public class MenuScreenTests : IDisposable
{
    private sealed class OtherScreen : MenuScreen { }
    /// <summary>
    /// Never added to the scene, so that looking it up exercises the failing path.
    /// </summary>
    private sealed class MissingScreen : MenuScreen { }

    /// <summary>
    /// Field initialisers run in order, so the host exists before the first game object is made.
    /// </summary>
    private readonly HeadlessHost host = new(1f / 60f);
    private readonly GameObject root = new("Screens");
    private readonly MenuScreen first, second;

    public MenuScreenTests()
    {
        first = Screen<MenuScreen>("First");
        second = Screen<OtherScreen>("Second");
        // Both screens must already hang below the parent here, because this call collects them,
        // in child order.
        MenuScreen.SetupMenuScreens(root.transform);
        host.Step();
    }

    public void Dispose() => Time.timeScale = 1f;

    private T Screen<T>(string name) where T : MenuScreen, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Turns seconds into whole frames, rounding up. The small subtraction absorbs float error: 0.2
    /// s is 12 frames even if the product comes out slightly above 12, while 0.21 s gives 13.
    /// </summary>
    private void StepSeconds(float seconds) => host.Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    [Fact]
    public void The_registry_holds_every_screen_below_the_parent_and_hides_those_that_do_not_open_themselves()
    {
        Assert.Equal(new MenuScreen[] { first, second }, MenuScreen.screens);
        Assert.False(first.gameObject.activeSelf);
        Assert.Same(second, MenuScreen.GetMenuScreen<OtherScreen>());
        // OtherScreen is a MenuScreen too, yet asking for the base type must give the plain
        // screen.
        Assert.Same(first, MenuScreen.GetMenuScreen<MenuScreen>());
        // The two lookups differ on a missing screen: GetMenuScreen throws, FindMenuScreen returns
        // null.
        Assert.Throws<InvalidOperationException>(() => MenuScreen.GetMenuScreen<MissingScreen>());
        Assert.Null(MenuScreen.FindMenuScreen<MissingScreen>());
    }

    // time scale -> a close with animation hides the object after 0.24 s of real time, whatever the game's time does
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_closing_screen_stays_up_for_its_close_duration_in_real_time(float timeScale)
    {
        first.Open(false, true);
        Time.timeScale = timeScale;
        first.Close(true);

        Assert.False(first.open);
        Assert.False(first.canvasGroup!.interactable);
        // 12 frames, or 0.2 s, fall short of the 0.24 s close; the 6 after them pass it. The
        // screen counts as closed from the start, while its object stays active until the end.
        StepSeconds(0.2f);
        Assert.True(first.gameObject.activeSelf);
        StepSeconds(0.1f);
        Assert.False(first.gameObject.activeSelf);
    }

    [Fact]
    public void Reopening_during_the_close_keeps_the_screen_up_and_visible()
    {
        first.Open(true, true);
        StepSeconds(0.3f);
        first.Close(true);
        StepSeconds(0.1f);
        first.Open(true, true);
        // Runs well past the point where the interrupted close would have hidden the object, so a
        // close left running would show up here.
        StepSeconds(0.5f);

        Assert.True(first.open);
        Assert.True(first.gameObject.activeSelf);
        Assert.Equal(1f, first.canvasGroup!.alpha, 3);
    }

    [Fact]
    public void A_click_during_a_close_finds_the_button_not_interactable()
    {
        var button = new GameObject("Play").AddComponent<Button>();
        button.transform.SetParent(first.transform, false);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        first.Open(false, true);
        // Checked while open first, so that the later false can only come from the close.
        Assert.True(button.IsInteractable());

        first.Close(true);

        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void Opening_with_the_previous_recorded_closes_the_current_screen_and_back_returns_to_it()
    {
        first.Open(false, true);
        second.Open(false, true);

        Assert.Same(first, second.previousMenu);
        Assert.Same(second, MenuScreen.currentMenu);
        Assert.False(first.open);

        second.Back(false);

        Assert.False(second.open);
        Assert.True(first.open);
        Assert.Same(first, MenuScreen.currentMenu);
        // going back does not record a previous screen for the one reopened
        Assert.Null(first.previousMenu);
    }

    [Fact]
    public void Back_without_a_previous_screen_only_closes()
    {
        // The second argument is false, so no previous screen is recorded and Back has nothing to
        // reopen.
        first.Open(false, false);
        first.Back(false);
        StepSeconds(0.3f);

        Assert.False(first.open);
        Assert.False(first.gameObject.activeSelf);
        Assert.All(MenuScreen.screens, s => Assert.False(s.open));
    }

    [Fact]
    public void Back_that_waits_opens_the_previous_screen_once_the_close_is_over()
    {
        first.Open(false, true);
        second.Open(false, true);
        second.Back(true);

        // At 0.1 s the close is still running; at 0.3 s in all it is over and the previous screen
        // may open.
        StepSeconds(0.1f);
        Assert.False(first.open);
        StepSeconds(0.2f);
        Assert.True(first.open);
    }

    [Fact]
    public void Open_after_the_previous_closed_waits_for_the_current_screen_to_go()
    {
        first.Open(false, true);
        // The sequence runs on an object of its own, so hiding either screen can't stop it.
        new GameObject("Logic").AddComponent<ScreenSequenceHost>().StartCoroutine(second.OpenAfterClosedPrevious(true, true));

        StepSeconds(0.1f);
        Assert.False(first.open);
        Assert.False(second.open);
        Assert.True(first.gameObject.activeSelf);
        StepSeconds(0.2f);
        Assert.True(second.open);
    }

    [Fact]
    public void Without_an_animator_a_screen_fades_in_from_transparent()
    {
        first.Open(true, true);
        Assert.Equal(0f, first.canvasGroup!.alpha);
        StepSeconds(MenuScreen.OPEN_FADE + 0.05f);
        Assert.Equal(1f, first.canvasGroup.alpha, 3);
    }

    [Fact]
    public void Asking_for_a_screen_by_a_name_none_has_logs_and_opens_nothing()
    {
        // The log is static and may hold messages from earlier tests.
        Kalder.Engine.Services.Debug.recent.Clear();

        Assert.Null(MenuScreen.Open("Nowhere", true));
        Assert.Contains(Kalder.Engine.Services.Debug.recent, l => l.message == "Can't find menu screen Nowhere");
        Assert.All(MenuScreen.screens, s => Assert.False(s.open));
        // Screens are found by the name of their game object, and the one opened is returned.
        Assert.Same(second, MenuScreen.Open("Second", false));
        Assert.True(second.open);
        // asking again for the current screen does nothing
        Assert.Null(MenuScreen.Open(second, false));
    }

    [Fact]
    public void Opening_an_open_screen_or_closing_a_closed_one_does_nothing()
    {
        first.Open(false, true);
        first.Open(false, true);
        // A repeated opening must not record the screen as its own predecessor, or Back would lead
        // to itself.
        Assert.Null(first.previousMenu);
        first.Close(false);
        first.Close(true);
        Assert.False(first.gameObject.activeSelf);
    }

    [Fact]
    public void An_open_screen_is_the_scope_of_the_keys_and_a_screen_of_play_leaves_them_to_the_pawn()
    {
        var play = new GameObject("Play").AddComponent<Button>();
        play.transform.SetParent(first.transform, false);
        // Set before opening, since the event system is given its default when the screen opens.
        first.defaultSelectable = play;
        first.Open(false, true);
        Assert.Same(first.transform, EventSystem.navigationRoot);
        Assert.Same(play, EventSystem.defaultSelectable);
        Assert.True(EventSystem.navigationEnabled);

        second.keyboardNavigation = false;
        second.Open(false, true);
        Assert.False(EventSystem.navigationEnabled);

        second.Close(false);
        // This screen took the keys when it was opened above, so finding navigation off after its
        // close shows that closing gives them up.
        first.Open(false, false);
        first.Close(false);
        Assert.False(EventSystem.navigationEnabled);
    }
}
