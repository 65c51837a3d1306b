using System.Numerics;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;

namespace Kalder.Match;

/// <summary>
/// What the pawn's control takes from the devices in one physics step. The pawn reads nothing else, so a match is
/// its start and these values step by step (see <see cref="IPlayerControlFeed"/>).
/// </summary>
public struct PlayerControl
{
    /// <summary>The control may act this step (no console, no settings panel over the match, the window has the focus).</summary>
    public bool open;
    /// <summary>The touch ran into this step (the pause and the window's focus drop it between steps).</summary>
    public bool touching;
    public bool pressed, released, throwPressed, fineAim;
    /// <summary>A press in the main menu landed on the interface or the banner, so it starts no match.</summary>
    public bool pressOnInterface;
    /// <summary>The pointer in frame widths (x and y over the frame's width).</summary>
    public Vector2 touch;
    /// <summary>The "Horizontal" and "Vertical" axes, and the move vector of the keys and stick.</summary>
    public Vector2 axes, move;

    /// <summary>This step's values from the input.</summary>
    public static PlayerControl Read(bool open, bool touching)
    {
        float width = MathF.Max(1, Screen.width);
        var p = Input.mousePosition;
        return new PlayerControl
        {
            open = open,
            touching = touching,
            pressed = Input.GetMouseButtonDown(0),
            released = Input.GetMouseButtonUp(0),
            throwPressed = Input.GetActionDown(InputAction.Throw),
            fineAim = Input.fineAim,
            touch = new Vector2(p.X / width, p.Y / width),
            axes = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")),
            move = Input.GetMoveVector(),
        };
    }
}

/// <summary>
/// Sits between the devices and the pawn's control: a recording keeps each step's values, a replay hands back the
/// recorded ones.
/// </summary>
public interface IPlayerControlFeed
{
    /// <summary>The values come from a recording: the control asks the interface nothing.</summary>
    bool replays { get; }

    /// <summary>The values the control acts on this step, given those read from the input.</summary>
    PlayerControl Take(in PlayerControl read);

    /// <summary>What the control acted on, once the step's control is done.</summary>
    void Acted(in PlayerControl control);

    /// <summary>Numbers a driver outside the match (the bot) drew from the game's random source this step.</summary>
    void DrawnOutside(long count);
}
