using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// The screenshot key (<see cref="InputAction.Screenshot"/>: F12 or the gamepad's Select unless rebound): a PNG of the
/// window at its own resolution in the player's pictures folder (<see cref="ScreenshotFiles"/>), and a short note at
/// the top of the screen. Kept across scene loads, one per game; it works on every screen, in play and paused.
///
/// Rules:
/// - The picture is the frame the key went down in, interface included; the note shows after it and is never in it.
/// - The picture is encoded and written off the game thread; the note and the log line come on it when that is done.
/// - Each press while a picture is still being read is the same picture: one file.
/// - A failure (no window, a folder that cannot be made or written, a full disk) is logged with the folder and the
///   cause and told by the note; play goes on and the next press tries again.
/// </summary>
public sealed class ScreenshotTaker : Behaviour
{
    public const string SAVED_KEY = "screenshotSaved", FAILED_KEY = "screenshotFailed";
    /// <summary>How long the note stays (real time), the last part of it fading.</summary>
    public const float NOTE_SECONDS = 2.5f, FADE_SECONDS = 0.4f;


    /// <summary>The environment's variables (tests give their own).</summary>
    public Func<string, string?> environment = Environment.GetEnvironmentVariable;
    /// <summary>Off in tests: the picture is encoded and written at once, on the game thread.</summary>
    public bool writeInBackground = true;

    public GameObject? note;
    public Text? noteText;
    private CanvasGroup? noteGroup;
    private float noteShownAt = float.NegativeInfinity;

    private bool reading;
    private WindowCapture? captured;
    private DateTime capturedAt;
    private readonly List<Task<ScreenshotFiles.Result>> writing = new();

    /// <summary>The last screenshot's outcome, once it is known.</summary>
    public ScreenshotFiles.Result? last { get; private set; }

    public static ScreenshotTaker Ensure()
    {
        if (FindObjectOfType<ScreenshotTaker>(includeInactive: true) is { } kept) return kept;
        var canvas = UI.CreateCanvas("Screenshots", sortingOrder: 950);
        DontDestroyOnLoad(canvas.gameObject);
        var taker = canvas.gameObject.AddComponent<ScreenshotTaker>();
        taker.BuildNote(canvas.transform);
        return taker;
    }

    private void BuildNote(Transform parent)
    {
        var root = GameObject.CreateUI("Screenshot note", parent);
        ((RectTransform)root.transform).Stretch();
        noteGroup = root.AddComponent<CanvasGroup>();
        noteGroup.blocksRaycasts = false;
        noteGroup.interactable = false;
        var banner = UI.Panel(root.transform, new Color(0.08f, 0.08f, 0.1f, 0.7f), 30f, "Banner");
        ((RectTransform)banner.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -100f), new(640f, 120f));
        banner.GetComponent<Image>()!.raycastTarget = false;
        var label = UI.Label(banner.transform, "", 34, Color.white);
        ((RectTransform)label.transform).Stretch();
        noteText = label.GetComponent<Text>()!;
        noteText.raycastTarget = false;
        note = root;
        root.SetActive(false);
    }

    protected override void Update()
    {
        if (!reading && Input.GetActionDown(InputAction.Screenshot))
        {
            reading = true;
            // the picture is the game's, not the note of the last one
            note?.SetActive(false);
            EngineCore.Current.graphics.CaptureWindow(Captured);
        }
        if (captured != null) Store();
        for (int i = writing.Count - 1; i >= 0; i--)
        {
            if (!writing[i].IsCompleted) continue;
            var task = writing[i];
            writing.RemoveAt(i);
            Finished(task.IsCompletedSuccessfully ? task.Result : new ScreenshotFiles.Result(null, "", task.Exception?.ToString() ?? "cancelled"));
        }
        FadeNote();
    }

    // the device calls this when it has read the frame (while drawing it, or at once when there is nothing to read)
    private void Captured(WindowCapture capture)
    {
        reading = false;
        captured = capture;
        capturedAt = GameClock.Now;
    }

    private void Store()
    {
        var capture = captured!;
        captured = null;
        string folder = ScreenshotFiles.Folder(environment, OperatingSystem.IsWindows());
        var taken = capturedAt;
        if (capture.error != null) Finished(new ScreenshotFiles.Result(null, folder, capture.error));
        else if (writeInBackground) writing.Add(Task.Run(() => ScreenshotFiles.Save(folder, taken, capture)));
        else Finished(ScreenshotFiles.Save(folder, taken, capture));
    }

    private void Finished(ScreenshotFiles.Result result)
    {
        last = result;
        if (result.saved)
        {
            Debug.Log("Screenshot saved: " + result.path);
            ShowNote(PelloraLocalizedText.GetLocalizedValue(SAVED_KEY) + "\n<size=26>" + Path.GetFileName(result.path) + "</size>", Color.white);
        }
        else
        {
            Debug.LogError($"Could not save the screenshot in {result.folder}: {result.error?.TrimEnd('.')}. Play goes on");
            ShowNote(PelloraLocalizedText.GetLocalizedValue(FAILED_KEY), new Color(1f, 0.82f, 0.55f, 1f));
        }
    }

    private void ShowNote(string text, Color color)
    {
        if (note == null || noteText == null) return;
        noteText.text = text;
        noteText.color = color;
        noteShownAt = Time.unscaledTime;
        note.SetActive(true);
        FadeNote();
    }

    private void FadeNote()
    {
        if (note == null || !note.activeSelf) return;
        float age = Time.unscaledTime - noteShownAt;
        if (age >= NOTE_SECONDS) { note.SetActive(false); return; }
        if (noteGroup != null) noteGroup.alpha = Math.Clamp((NOTE_SECONDS - age) / FADE_SECONDS, 0f, 1f);
    }
}
