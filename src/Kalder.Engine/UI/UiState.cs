using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>One core's interface: its canvases, layout, navigation and interface scale.</summary>
internal sealed class UiState
{
    // canvases in registration order, and the sorting roots of the last sort
    public readonly List<Canvas> canvases = new();
    public readonly List<Canvas> sorted = new();
    public int canvasCounter;

    // layout groups and fitters
    public readonly List<Behaviour> layoutItems = new();
    public Behaviour[]? layoutBuffer;
    // the first update of a core runs whatever the counters say
    public bool laidOut;
    public long cleanAt;
    public int cleanMetrics;

    // the event system and its navigation scope
    public EventSystem? eventSystem;
    public Transform? navigationRoot;
    public Selectable? defaultSelectable;
    public bool navigationEnabled = true;
    public Func<Vector2, (Vector3 origin, Vector3 direction)?>? worldRay;
    public Func<string, Sprite?>? spriteResolver;

    public float textScale = 1f;
    public int textScaleVersion;

    // scratch of the rich-text parser and the icon painter
    public readonly List<float> sizeStack = new();
    public readonly List<Color> colorStack = new();
    public readonly Vector2[] star = new Vector2[11];
}
