using System.Collections;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;
using Kalder.Sound;

namespace Kalder.Gui;

/// <summary>
/// A full-screen panel of the game: main menus, the in-match screen, end screens, shop, options...
///
/// Rules:
/// - A screen is open between <see cref="Open"/> and <see cref="Close"/>; its object stays active until its close
///   sequence ends, <see cref="closeDuration"/> seconds of real time later (also while the game is paused).
/// - Opening with <see cref="autoOrder"/> makes the screen <see cref="currentMenu"/>; with setPreviousMenu it also
///   remembers the screen that was current, so <see cref="Back"/> can return to it. The back chain is one step deep
///   per screen.
/// - Reopening a screen during its close keeps it up: the close sequence then ends without hiding it.
/// - Opening an open screen, or closing a closed one, does nothing; a click during a close finds the screen not
///   interactable, so it never fires twice.
/// - The registry is per game scene (<see cref="SetupMenuScreens"/>); screens of an unloaded scene count as none.
/// - Without an animator a screen fades: in over <see cref="OPEN_FADE"/> s, out over its close duration (real time).
/// </summary>
public class MenuScreen : Behaviour
{
    public const string OPEN_TRIGGER = "Open", CLOSE_TRIGGER = "Close";
    public static readonly int OPEN = Animator.StringToHash(OPEN_TRIGGER);
    public static readonly int CLOSE = Animator.StringToHash(CLOSE_TRIGGER);
    /// <summary>Seconds of real time the fade-in takes when the screen has no animator.</summary>
    public const float OPEN_FADE = 0.18f;

    public bool autoOpen;
    public Text? title, description;
    /// <summary>The screen's main control: focused when it opens (or when it appears), pressed by Enter and Space.</summary>
    public Selectable? defaultSelectable;
    /// <summary>The control the back key presses while this is the top screen (close, back, no thanks...).</summary>
    public Selectable? backControl;
    public MenuScreen? previousMenu { get => Alive(previousMenuValue); set => previousMenuValue = value; }
    public bool closePreviousMenu = true;
    public bool autoOrder = true;
    public Animator? anim;
    public bool resetAlphaOnOpen = true;
    public float closeDuration = 0.24f;
    public Coroutine? closingCoroutine;
    public AudioClip? openSound, closeSound;
    public bool open;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// Keys and the gamepad move the focus between this screen's controls while it is open. Off for screens shown
    /// during play, where the arrows and the gamepad drive the pawn.
    /// </summary>
    public bool keyboardNavigation = true;
    /// <summary>The screen fills the page: the level indicator of the screen layer goes while it is open.</summary>
    public bool fullPage;

    private MenuScreen? previousMenuValue;
    private TweenHandle? fade;

    /// <summary>
    /// Makes a control the screen's main one (a continue button that shows late, say): it takes the focus unless the
    /// player already holds it on another usable control, so Enter and Space press it as soon as it can be pressed.
    /// </summary>
    public void SetMainControl(Selectable? control)
    {
        defaultSelectable = control;
        if (!open || !keyboardNavigation || EventSystem.navigationRoot != transform) return;
        EventSystem.defaultSelectable = control;
        var es = EventSystem.current;
        if (control != null && es != null && es.focused == null) control.Select();
    }

    /// <summary>The top open screen that names a back control, or none.</summary>
    public static MenuScreen? TopWithBackControl()
    {
        var list = S.screens;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is { open: true, backControl: not null } s && s != null) return s;
        return null;
    }

    /// <summary>Presses the back control when the player could press it now; false when it is hidden or not usable.</summary>
    public virtual bool PressBackControl() => PressIfUsable(backControl);

    /// <summary>Clicks the control as the player would, if it is shown and usable now.</summary>
    protected bool PressIfUsable(Selectable? control)
    {
        if (control == null || !EventSystem.IsNavigable(control) || canvasGroup is { interactable: false }) return false;
        if (control is not IPointerClickHandler click) return false;
        click.OnPointerClick(new PointerEventData());
        return true;
    }

    private static InterfaceState S => InterfaceState.Current;

    /// <summary>The screen that opened last; cleared when any screen closes.</summary>
    public static MenuScreen? activeScreen { get => Alive(S.activeScreen); set => S.activeScreen = value; }
    /// <summary>The current screen of the back chain.</summary>
    public static MenuScreen? currentMenu { get => Alive(S.currentMenu); set => S.currentMenu = value; }
    /// <summary>The registry, in the order of the scene hierarchy.</summary>
    public static IReadOnlyList<MenuScreen> screens => S.screens;

    // a destroyed object compares equal to null
    private static MenuScreen? Alive(MenuScreen? s) => s != null ? s : null;

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        if (autoOpen) Open(true, true);
    }

    public virtual void Confirm() { }
    public virtual void Cancel() { }

    public virtual void SetCurrent() => activeScreen = this;
    public virtual void SetCurrent(string menuName) => activeScreen = GetByName(menuName);
    public void SetCurrent(MenuScreen? screen) => activeScreen = screen;

    public virtual void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (open) return;
        gameObject.SetActive(true);
        anim ??= GetComponent<Animator>();
        canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        canvasGroup.interactable = true;
        open = true;
        activeScreen = this;
        EventSystem.navigationEnabled = keyboardNavigation;
        if (keyboardNavigation) EventSystem.SetNavigation(transform, defaultSelectable);
        if (defaultSelectable != null) defaultSelectable.Select();
        if (fullPage) The.gameUI?.HideLevelStage();
        if (openSound != null) Audio.PlayClip(openSound);
        fade?.Kill();
        fade = null;
        if (resetAlphaOnOpen) canvasGroup.alpha = 0f;
        if (useAnimation && anim != null) anim.SetTrigger(OPEN);
        else if (useAnimation) fade = FadeTo(1f, OPEN_FADE);
        else if (anim == null) canvasGroup.alpha = 1f;
        if (autoOrder)
        {
            if (setPreviousMenu) previousMenu = currentMenu;
            currentMenu = this;
        }
        if (closePreviousMenu && previousMenu != null && previousMenu != this) previousMenu.Close(true);
    }

    public virtual void Close(bool useAnimation)
    {
        if (!open || !gameObject.activeInHierarchy) return;
        if (closingCoroutine != null) StopCoroutine(closingCoroutine);
        closingCoroutine = null;
        if (canvasGroup != null) canvasGroup.interactable = false;
        open = false;
        activeScreen = null;
        // until the next screen opens, no controls take the keys
        if (EventSystem.navigationRoot == transform) EventSystem.navigationEnabled = false;
        if (closeSound != null) Audio.PlayClip(closeSound);
        fade?.Kill();
        fade = null;
        if (!useAnimation)
        {
            gameObject.SetActive(false);
            return;
        }
        if (anim != null) anim.SetTrigger(CLOSE);
        else fade = FadeTo(0f, closeDuration);
        closingCoroutine = StartCoroutine(CloseSequence());
    }

    private IEnumerator CloseSequence()
    {
        for (float t = 0f; t < closeDuration && !open; t += Time.unscaledDeltaTime) yield return null;
        closingCoroutine = null;
        if (!open)
        {
            fade?.Kill();
            fade = null;
        }
        gameObject.SetActive(open);
    }

    private TweenHandle? FadeTo(float alpha, float seconds)
    {
        var group = canvasGroup;
        if (group == null) return null;
        if (seconds <= 0f)
        {
            group.alpha = alpha;
            return null;
        }
        return Tween.To(() => group.alpha, a => group.alpha = a, alpha, seconds).SetRealtime().SetTarget(this);
    }

    public virtual void Back(bool waitForAnimation)
    {
        Close(true);
        var previous = previousMenu;
        if (previous == null) return;
        if (!waitForAnimation) previous.Open(true, false);
        else Host().StartCoroutine(previous.OpenAfterClosedPrevious(true, false));
    }

    /// <summary>Closes the current screen, waits for its close in real time, then opens this one.</summary>
    public IEnumerator OpenAfterClosedPrevious(bool useAnimation, bool setPreviousMenu)
    {
        var current = currentMenu;
        if (current != null)
        {
            current.Close(true);
            for (float t = 0f; t < current.closeDuration; t += Time.unscaledDeltaTime) yield return null;
        }
        Open(useAnimation, setPreviousMenu);
    }

    /// <summary>An object that survives scene loads, to run sequences that must outlive a screen.</summary>
    private static Behaviour Host()
    {
        var host = S.sequenceHost;
        if (host != null) return host;
        var go = new GameObject("MenuScreenHost");
        DontDestroyOnLoad(go);
        return S.sequenceHost = go.AddComponent<ScreenSequenceHost>();
    }

    // ---------------------------------------------------------------- registry

    /// <summary>The registry becomes every screen below the parent, inactive ones too; those that do not open themselves start hidden.</summary>
    public static void SetupMenuScreens(Transform menuParent)
    {
        var s = S;
        s.screens.Clear();
        s.screens.AddRange(menuParent.gameObject.GetComponentsInChildren<MenuScreen>(true));
        foreach (var screen in s.screens)
            if (!screen.autoOpen) screen.gameObject.SetActive(false);
        // screens of the scene before count as none
        if (s.currentMenu is { } current && !s.screens.Contains(current)) s.currentMenu = null;
        if (s.activeScreen is { } active && !s.screens.Contains(active)) s.activeScreen = null;
    }

    public static T GetMenuScreen<T>() where T : MenuScreen
    {
        foreach (var s in S.screens)
            if (s is T t && t != null) return t;
        throw new InvalidOperationException($"No {typeof(T).Name} is registered");
    }

    /// <summary>The registered screen of type T, or none (for screens that later work adds).</summary>
    public static T? FindMenuScreen<T>() where T : MenuScreen
    {
        foreach (var s in S.screens)
            if (s is T t && t != null) return t;
        return null;
    }

    public static MenuScreen? GetByName(string name)
    {
        foreach (var s in S.screens)
            if (s != null && s.gameObject.name == name) return s;
        return null;
    }

    public static MenuScreen? Open(string targetMenuName, bool useAnimation)
    {
        var target = GetByName(targetMenuName);
        if (target == null)
        {
            Debug.LogError("Can't find menu screen " + targetMenuName);
            return null;
        }
        return Open(target, useAnimation);
    }

    public static MenuScreen? Open(MenuScreen targetMenu, bool useAnimation)
    {
        if (targetMenu == currentMenu) return null;
        if (targetMenu.closePreviousMenu)
            foreach (var s in S.screens.ToArray())
                if (s != null && s != targetMenu && s.open) s.Close(true);
        if (S.screens.Contains(targetMenu)) targetMenu.Open(useAnimation, true);
        return targetMenu;
    }

    public static void OpenPrevious() => currentMenu?.Back(false);

    public static void TestWhipeCurrentMenu(bool whipeCurrentMenu)
    {
        if (currentMenu?.previousMenu != null) currentMenu = null;
        if (whipeCurrentMenu) currentMenu = null;
    }

    public static void Close(string targetMenuName, bool whipeCurrentMenu, bool useAnimation)
    {
        TestWhipeCurrentMenu(whipeCurrentMenu);
        GetByName(targetMenuName)?.Close(useAnimation);
    }

    public static void Close(MenuScreen targetMenu, bool whipeCurrentMenu, bool useAnimation)
    {
        TestWhipeCurrentMenu(whipeCurrentMenu);
        foreach (var s in S.screens)
            if (s == targetMenu) { s.Close(useAnimation); break; }
    }

    public static void CloseAll(bool whipeCurrentMenu, bool useAnimation)
    {
        TestWhipeCurrentMenu(whipeCurrentMenu);
        foreach (var s in S.screens.ToArray())
            if (s != null) s.Close(useAnimation);
    }

    /// <summary>Whether the screen of that name is open; false (and a log line) when there is none.</summary>
    public static bool IsOpen(string targetMenuName)
    {
        var s = GetByName(targetMenuName);
        if (s == null)
        {
            Debug.LogError("Can't find menu screen " + targetMenuName);
            return false;
        }
        return s.open;
    }
}

/// <summary>Runs screen sequences that must outlive the screen that started them.</summary>
public sealed class ScreenSequenceHost : Behaviour
{
}
