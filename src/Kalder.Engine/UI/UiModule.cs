using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>
/// The interface toolkit plugged into a core: its registries, layout and navigation, and the painter on the
/// platform's surface. The frame lays the interface out after the late updates; the graphics device has it drawn.
/// A core built without one (a bare core, a test's) gets one that paints nothing on first use.
/// </summary>
internal sealed class UiModule : IEngineModule
{
    public readonly UiState state = new();
    public readonly UiPainter painter;

    public UiModule() : this(NullUiSurface.instance) { }

    public UiModule(IUiSurface surface) { painter = new UiPainter(surface); }

    public void AfterLateUpdate(EngineCore core) => UiLayout.Update();
}

/// <summary>The interface's caches that outlive one core: icons, sprites, fonts and text measures.</summary>
internal sealed class UiShared
{
    public readonly IconLibrary.State icons = new();
    public readonly UI.State sprites = new();
    public readonly UiFonts.State fonts = new();
    public readonly TextMetrics.State textMetrics = new();
}

/// <summary>Where the interface's facades find their module and caches.</summary>
public static class UiModuleAccess
{
    extension(EngineCore core)
    {
        /// <summary>Draws the canvases; the graphics device calls it in its 3D pass and over the frame.</summary>
        public UiPainter uiPainter => core.Module<UiModule>().painter;

        internal UiState ui => core.Module<UiModule>().state;
    }

    extension(EngineServices services)
    {
        internal IconLibrary.State icons => services.Shared<UiShared>().icons;
        internal UI.State sprites => services.Shared<UiShared>().sprites;
        internal UiFonts.State fonts => services.Shared<UiShared>().fonts;
        internal TextMetrics.State textMetrics => services.Shared<UiShared>().textMetrics;
    }

    extension(GameObject)
    {
        /// <summary>An object whose transform is a <see cref="RectTransform"/> (interface elements).</summary>
        public static GameObject CreateUI(string name, Transform? parent = null)
        {
            var go = GameObject.Create(name, parent == null ? EngineCore.Current.scene : null, new RectTransform());
            if (parent != null) go.transform.SetParent(parent, false);
            return go;
        }
    }
}
