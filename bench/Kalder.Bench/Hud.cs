/*
 * Draws a fixed set of rectangles and texts over the finished 3D scene, scaled by the frame's
 * width.
 */
using Raylib_cs;

namespace Kalder.Bench;

/// <summary>The match interface's share of a frame: a few panels and text lines, laid out for a 540 wide frame.</summary>
public static class Hud
{
    public static void Draw(int width, int height, int frame)
    {
        float s = width / 540f;
        // Truncates to whole pixels: at width 405 the scale is 0.75 and S(110) gives 82. Heights
        // use the width's scale too, so shapes keep their proportions.
        int S(float v) => (int)(v * s);
        Raylib.DrawRectangle(0, 0, width, S(110), new Color(0, 0, 0, 90));
        Raylib.DrawRectangle(S(20), S(20), S(150), S(70), new Color(255, 255, 255, 200));
        Raylib.DrawRectangle(width - S(170), S(20), S(150), S(70), new Color(255, 255, 255, 200));
        Raylib.DrawRectangle(S(120), height - S(60), width - S(240), S(24), new Color(40, 40, 50, 180));
        // The fill grows over 300 frames and starts again: at width 540, frame 150 gives 150 of
        // 300 pixels.
        Raylib.DrawRectangle(S(120), height - S(60), (int)((width - S(240)) * (frame % 300) / 300f), S(24), new Color(240, 196, 70, 255));
        Raylib.DrawText("LEVEL 1", S(36), S(34), S(36), Color.DarkGray);
        Raylib.DrawText("12 / 30", width - S(154), S(34), S(36), Color.DarkGray);
        Raylib.DrawText("STAGE 1", width / 2 - S(70), S(130), S(40), Color.White);
    }
}
