using System.Numerics;

namespace Kalder.Engine.Tests.UI;

/// <summary>
/// A 3D model shown in the interface is drawn at its slot's place in the drawing order, clipped to the slot and the
/// masks above it; a canvas sorted later covers it.
/// </summary>
public class ModelSlotTests
{
    private sealed record Scene(HeadlessHost host, RectTransform slotArea, RectTransform after, ModelSlot slot, Canvas overlay);

    private static RectTransform Box(Transform parent, string name, Vector2 centre, Vector2 size, bool image = true)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size);
        if (image) go.AddComponent<Image>().color = Color.white;
        return rt;
    }

    /// <summary>
    /// A camera looking down +z, a card with a slot and a label after it, and a cube 3 in front of the camera over the
    /// slot; an overlay canvas above with a full-frame panel, hidden at first.
    /// </summary>
    private static Scene Build(float cubeSize)
    {
        var host = new HeadlessHost();
        var camGo = new GameObject("Camera") { tag = Camera.MAIN_CAMERA_TAG };
        camGo.AddComponent<Camera>().fieldOfView = 60f;
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("Screens", sortingOrder: 10);
        var card = Box(canvas.transform, "Card", new Vector2(540f, 960f), new Vector2(800f, 800f));
        var area = Box(card, "ModelArea", new Vector2(400f, 400f), new Vector2(300f, 300f), image: false);
        var after = Box(card, "Price", new Vector2(400f, 400f), new Vector2(200f, 80f));

        var model = new GameObject("Model");
        model.transform.position = new Vector3(0f, 0f, 3f);
        var material = Material.Lit(Color.white);
        material.renderQueue = ModelSlot.RENDER_QUEUE + 100;
        MeshRenderer.AddTo(model, Mesh.Box(cubeSize, cubeSize, cubeSize), material);
        var slot = area.gameObject.AddComponent<ModelSlot>();
        slot.model = model.transform;

        var overlay = Kalder.Engine.Gui.UI.CreateCanvas("Overlay", sortingOrder: 1000);
        Box(overlay.transform, "Backdrop", new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        overlay.gameObject.SetActive(false);
        host.Step();
        return new Scene(host, area, after, slot, overlay);
    }

    private static List<DrawnElement> Trace(HeadlessHost host) => host.core.uiPainter.Trace(host.core);

    [Fact]
    public void The_model_is_drawn_between_what_comes_before_and_after_its_slot()
    {
        var s = Build(0.5f);
        var drawn = Trace(s.host);
        int card = drawn.FindIndex(e => e.element.gameObject.name == "Card");
        int model = drawn.FindIndex(e => e.slot == s.slot);
        int price = drawn.FindIndex(e => e.element == s.after);
        Assert.True(card >= 0 && model > card && price > model, $"card {card}, model {model}, price {price}");
    }

    [Fact]
    public void A_model_larger_than_its_slot_is_clipped_to_it_and_one_outside_every_slot_is_not_drawn()
    {
        var s = Build(4f);
        var drawn = Trace(s.host);
        var model = drawn.Single(e => e.slot == s.slot).rect;
        // the slot is 300 canvas units (150 frame pixels) in the middle of the frame
        Assert.Equal(new Rect(195f, 405f, 150f, 150f), model);

        s.slot.enabled = false;
        s.host.Step();
        Assert.DoesNotContain(Trace(s.host), e => e.isModel);
    }

    [Fact]
    public void A_canvas_sorted_later_is_drawn_after_the_model()
    {
        var s = Build(0.5f);
        s.overlay.gameObject.SetActive(true);
        s.host.Step();
        var drawn = Trace(s.host);
        int model = drawn.FindIndex(e => e.slot == s.slot);
        int backdrop = drawn.FindIndex(e => e.element.gameObject.name == "Backdrop");
        Assert.True(model >= 0 && backdrop > model);
    }
}
