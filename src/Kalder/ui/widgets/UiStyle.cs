using System.Numerics;
using Kalder.Engine.Gui;

namespace Kalder.Gui;

/// <summary>
/// The one look of every screen: colours, type sizes, spacing, radii, shadows and timings.
/// Sizes are canvas units: a screen canvas lays out in the 1080x1920 reference, so 2 units are one
/// pixel of the 540x960 frame (body text of 60 units is 30 frame pixels). docs/style.md says when to
/// use what.
/// </summary>
public static class UiStyle
{
    private static Color Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    // ------------------------------------------------------------ palette
    /// <summary>The one main action of a screen (play, claim, continue).</summary>
    public static readonly Color primary = Hex(0xFFB020);
    /// <summary>The darker lip under a primary button.</summary>
    public static readonly Color primaryShade = Hex(0xD9780B);
    /// <summary>Other actions next to the primary one (options, shop).</summary>
    public static readonly Color secondary = Hex(0x2F80ED);
    public static readonly Color secondaryShade = Hex(0x1C5BB8);
    /// <summary>Giving up or losing something (quit, reset).</summary>
    public static readonly Color danger = Hex(0xEF4B4B);
    public static readonly Color dangerShade = Hex(0xB82E36);
    /// <summary>Good news: a claimed reward, a toggle that is on.</summary>
    public static readonly Color success = Hex(0x34C759);
    public static readonly Color successShade = Hex(0x23954A);

    /// <summary>Panels and cards on the arena.</summary>
    public static readonly Color panel = Hex(0xFFFFFF);
    /// <summary>A tray inside a panel (a row, the groove of a bar).</summary>
    public static readonly Color panelInset = Hex(0xE6EEF7);
    /// <summary>The drop shadow under panels and buttons; its alpha is spread over the soft layers.</summary>
    public static readonly Color shadow = Hex(0x0E2A47, 0.32f);
    /// <summary>Behind a modal screen, over the dimmed game.</summary>
    public static readonly Color scrim = Hex(0x0B1B2E, 0.55f);
    /// <summary>A disabled control's face and its words.</summary>
    public static readonly Color disabled = Hex(0xD3DAE2);
    public static readonly Color disabledShade = Hex(0xAEB8C4);
    public static readonly Color disabledText = Hex(0x7D8A9A);

    /// <summary>Words on coloured buttons, on the arena and on the scrim.</summary>
    public static readonly Color textOnDark = Hex(0xFFFFFF);
    /// <summary>Words on white panels.</summary>
    public static readonly Color textOnLight = Hex(0x1E2A3A);
    /// <summary>Secondary words on white panels (captions, hints).</summary>
    public static readonly Color textMuted = Hex(0x5C6B7E);
    /// <summary>The dark outline of text drawn straight on the arena.</summary>
    public static readonly Color textOutline = Hex(0x0E2A47, 0.6f);
    public static readonly Color textEdge = Hex(0x0E2A47, 0.85f);
    /// <summary>The width of <see cref="textEdge"/> round a title's letters, as a share of its size.</summary>
    public const float TEXT_EDGE_SHARE = 0.045f;

    /// <summary>The arena's sky and grass, for backgrounds drawn by screens.</summary>
    public static readonly Color sky = Hex(0x9CCFF0);
    public static readonly Color grass = Hex(0x7BC657);
    /// <summary>The player's team and the opponents'.</summary>
    public static readonly Color teamBlue = Hex(0x2F7BF5);
    public static readonly Color teamRed = Hex(0xE8594F);

    public static readonly Color coin = Hex(0xFFC629);
    public static readonly Color coinShade = Hex(0xD98E04);
    /// <summary>The three collectable tokens: a violet hexagon, a teal diamond, a pink drop.</summary>
    public static readonly Color tokenViolet = Hex(0x8B5CF6);
    public static readonly Color tokenTeal = Hex(0x14B8A6);
    public static readonly Color tokenPink = Hex(0xEC4899);
    public static readonly Color star = Hex(0xFFC629);

    // ------------------------------------------------------------ type (canvas units; half in frame pixels)
    public const int TITLE = 120;
    public const int HEADING = 84;
    public const int BUTTON = 64;
    public const int BODY = 60;
    /// <summary>The smallest words of a screen (a badge's count, a caption under a picture).</summary>
    public const int CAPTION = 48;
    /// <summary>Shrink-to-fit goes down to this share of a style size, never lower.</summary>
    public const float MIN_FIT = 0.7f;

    // ------------------------------------------------------------ spacing steps
    public const float SPACE_XS = 12f;
    public const float SPACE_S = 24f;
    public const float SPACE_M = 40f;
    public const float SPACE_L = 64f;
    public const float SPACE_XL = 96f;
    /// <summary>Distance of content from the screen edges.</summary>
    public const float SCREEN_MARGIN = 56f;

    // ------------------------------------------------------------ shapes
    public const float RADIUS_S = 20f;
    public const float RADIUS_M = 36f;
    public const float RADIUS_L = 56f;
    /// <summary>A touch target is never smaller than this on either side (44 frame pixels).</summary>
    public const float MIN_TOUCH = 88f;
    public const float BUTTON_HEIGHT = 150f;
    public const float BUTTON_WIDTH = 560f;
    public const float ICON_BUTTON = 128f;
    /// <summary>The darker lip under a button's face: the arcade "raised key" look.</summary>
    public const float BUTTON_LIP = 12f;
    public static readonly Vector2 shadowOffset = new(0f, -12f);
    /// <summary>How wide the soft edge of a shadow fades out.</summary>
    public const float SHADOW_SOFTNESS = 18f;

    // ------------------------------------------------------------ press feedback
    public const float PRESSED_SCALE = 0.94f;
    public static readonly Color pressedTint = new(0.85f, 0.85f, 0.85f, 1f);

    // ------------------------------------------------------------ timings (seconds, real time)
    public const float OPEN_TIME = 0.28f;
    public const float CLOSE_TIME = 0.2f;
    public const float APPEAR_TIME = 0.32f;
    /// <summary>Between items of a list that appear one after the other.</summary>
    public const float STAGGER = 0.05f;
    public const float POP_TIME = 0.3f;
    public const float OPEN_SCALE = 0.92f;
    public const float APPEAR_RISE = 40f;
    public const float POP_FROM = 0.6f;
}
