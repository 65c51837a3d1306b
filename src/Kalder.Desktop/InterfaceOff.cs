using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Desktop;

/// <summary>
/// Keeps every canvas of the scene switched off, so neither layout nor drawing of the interface runs. It looks every
/// few frames rather than every frame, so the scan itself stays out of the frame time it is there to measure.
/// </summary>
public sealed class InterfaceOff : Behaviour
{
    private const int EVERY = 15;
    private int frame;

    protected override void LateUpdate()
    {
        if (frame++ % EVERY != 0) return;
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
            canvas.gameObject.SetActive(false);
    }
}
