using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;
using Kalder.Sdk;

namespace Kalder.Gui;

public partial class GameUI
{
    public SaveNotice? saveNotice;

    private void BuildSaveNotice()
    {
        if (Application.isHeadless) return;
        saveNotice = SaveNotice.Create(UI.CreateCanvas("Save notice", sortingOrder: 6).transform);
    }
}

/// <summary>
/// A small line at the top of the screen while the save record cannot be written (the data folder is
/// read-only, someone else's, or the disk is full): play goes on, but the player should know that
/// progress is not kept. It goes away by itself once a save works again.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string TEXT_KEY = "progressNotSaved";

    public GameObject? banner;
    public Text? text;

    /// <summary>True while the last save of the record failed.</summary>
    public static bool Due => WriteFaults.IsFailing(SaveFile.STORE);

    public static SaveNotice Create(Transform parent)
    {
        var root = GameObject.CreateUI("Save notice", parent);
        ((RectTransform)root.transform).Stretch();
        var notice = root.AddComponent<SaveNotice>();
        var banner = UI.Panel(root.transform, new Color(0.08f, 0.08f, 0.1f, 0.6f), 30f, "Banner");
        ((RectTransform)banner.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -28f), new(760f, 64f));
        var label = UI.Label(banner.transform, "", 34, new Color(1f, 0.82f, 0.55f, 1f));
        ((RectTransform)label.transform).Stretch();
        notice.text = label.GetComponent<Text>()!;
        notice.text.raycastTarget = false;
        banner.GetComponent<Image>()!.raycastTarget = false;
        notice.banner = banner;
        banner.SetActive(false);
        notice.Refresh();
        return notice;
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (banner == null || text == null) return;
        bool due = Due;
        if (due == banner.activeSelf) return;
        if (due) text.text = PelloraLocalizedText.GetLocalizedValue(TEXT_KEY);
        banner.SetActive(due);
    }
}
