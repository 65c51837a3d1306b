namespace Kalder.Engine;

/// <summary>Draws a frame of the running scene. The headless device draws nothing.</summary>
public interface IGraphicsDevice
{
    bool isHeadless { get; }
    /// <summary>Size of the virtual frame in pixels (portrait, 540x960 by default).</summary>
    int width { get; }
    int height { get; }
    void Render(EngineCore core);
}

public sealed class HeadlessGraphics : IGraphicsDevice
{
    public bool isHeadless => true;
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    public int framesRendered { get; private set; }
    public void Render(EngineCore core) => framesRendered++;
}

public static class Screen
{
    public static int width => EngineCore.Current.graphics.width;
    public static int height => EngineCore.Current.graphics.height;
    [ThreadStatic] public static bool fullScreen;
}
