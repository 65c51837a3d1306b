using Kalder.Engine.Core;
using Kalder.Engine.Rendering;

namespace Kalder.Engine.Gui;

/// <summary>
/// A rectangle of the interface that shows a 3D model. The model's renderers at <see cref="RENDER_QUEUE"/> and above
/// are drawn where the slot stands in its canvas's drawing order: over what its canvas drew before it and over the
/// slot's own children (its backdrop), under its later siblings and every canvas above, and clipped to the slot and the
/// masks around it. A
/// model at that queue outside every slot is drawn nowhere.
/// </summary>
public sealed class ModelSlot : Behaviour
{
    /// <summary>Materials from this queue on are the interface's: the 3D passes leave them to their slot.</summary>
    public const int RENDER_QUEUE = 4000;

    /// <summary>The root of the model shown here (it lives in the world, placed in front of the camera).</summary>
    public Transform? model;
    /// <summary>Off, the model may reach past the slot (it stays inside the masks above it).</summary>
    public bool clip = true;

    private EngineCore? registeredIn;

    protected internal override void OnEnable()
    {
        registeredIn = EngineCore.Current;
        RenderWorld.Add(RenderWorld.Of(registeredIn).modelSlots, this);
    }

    protected internal override void OnDisable()
    {
        if (registeredIn != null) RenderWorld.Of(registeredIn).modelSlots.Remove(this);
        registeredIn = null;
    }

    /// <summary>The enabled slot whose model holds this transform (or an ancestor of it); null when none does.</summary>
    public static ModelSlot? Of(Transform t, IReadOnlyList<ModelSlot> slots)
    {
        for (var p = t; p != null; p = p.parent)
            for (int i = 0; i < slots.Count; i++)
                if (slots[i].model == p && slots[i].isActiveAndEnabled) return slots[i];
        return null;
    }
}
