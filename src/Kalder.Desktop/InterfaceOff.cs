using Kalder.Engine;

namespace Kalder.Desktop;

/// <summary>Keeps every canvas of the scene switched off, so neither layout nor drawing of the interface runs.</summary>
public sealed class InterfaceOff : Behaviour
{
    protected override void LateUpdate()
    {
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
            canvas.gameObject.SetActive(false);
    }
}
