/*
 * Places the game's camera each frame from a smoothed framing plus separate transition and shake
 * offsets. GameStateChanged only chooses the framing to aim for; LateUpdate moves the current
 * values towards it, and RefreshCameraPosition combines them into the transform. The shake and
 * transition coroutines never touch the transform themselves: they write shakeOffset, shakeRot,
 * animationOffset and animationRotation, which the next refresh picks up. Start must seed the
 * smoothed values before LateUpdate may run, which the activated flag ensures.
 */
using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Meta;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>One framing of the camera: where it looks, from how far and how wide.</summary>
[Serializable]
public class CameraOrientation
{
    /// <summary>
    /// Added along world axes, so it shifts the framed point without turning with the framing's
    /// rotation.
    /// </summary>
    public Vector3 offset;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
    public float distance = 15f;
    public float fieldOfView = 50f;
    /// <summary>While set, its position is the point the camera frames.</summary>
    public Transform? transform;

    public CameraOrientation() { }

    public CameraOrientation(Vector3 offset, Vector3 rotation, float distance, float fieldOfView)
    {
        this.offset = offset;
        this.rotation = rotation;
        this.distance = distance;
        this.fieldOfView = fieldOfView;
    }
}

/// <summary>
/// The one camera of the game: a framing per game state blended smoothly, a loose follow of the player,
/// the open and close transitions of a match and a decaying shake.
/// </summary>
[ExecutionOrder(100)]
public class GameCamera : GameBehaviour
{
    [Serializable]
    public class CameraOrientations : Dictionary<GameLogic.GameState, CameraOrientation>
    {
        /// <summary>The framings the game uses: play from behind the player, menus a little higher, end screens close on the player.</summary>
        public static CameraOrientations Default()
        {
            var play = new CameraOrientation(new Vector3(0f, 0f, 4.3f), new Vector3(50f, 0f, 0f), 16.2f, 46f);
            var menu = new CameraOrientation(new Vector3(0f, 0.4f, 4.1f), new Vector3(46f, 0f, 0f), 17f, 46f);
            // from farther with a narrower view, the same framing of the player: his own blocks behind him keep
            // their size instead of filling the foreground
            var end = new CameraOrientation(new Vector3(0f, 0.6f, 1.5f), new Vector3(38f, 0f, 0f), 14f, 27.5f);
            var meta = new CameraOrientation(new Vector3(0f, 0f, 3.5f), new Vector3(44f, 0f, 0f), 19f, 46f);
            var box = new CameraOrientation(new Vector3(0f, 0.8f, 0f), new Vector3(34f, 0f, 0f), 7f, 46f);
            var map = new CameraOrientations();
            // Each state first gets its own menu copy, so a lookup finds a framing even for states
            // not named below. Separate copies also mean that changing one state's framing leaves
            // the others alone.
            foreach (var state in Enum.GetValues<GameLogic.GameState>()) map[state] = Copy(menu);
            map[GameLogic.GameState.Gameplay] = play;
            map[GameLogic.GameState.GameOver] = end;
            map[GameLogic.GameState.LevelComplete] = Copy(end);
            map[GameLogic.GameState.LuckyBox] = box;
            map[GameLogic.GameState.LuckyBoxOpened] = Copy(box);
            map[GameLogic.GameState.ArenaEnvironment] = meta;
            map[GameLogic.GameState.ArenaShowcase] = Copy(meta);
            return map;
        }

        /// <summary>
        /// The transform is not carried over, so a copy frames the player until one is set on it.
        /// </summary>
        private static CameraOrientation Copy(CameraOrientation o) => new(o.offset, o.rotation, o.distance, o.fieldOfView);
    }

    public const int SHAKE_SEGMENTS = 10;
    public static readonly Vector3 TRANSITION_OFFSET = new(0f, 10f, 0f);
    public const float TRANSITION_PITCH = -15f;

    public CameraOrientations cameraOrientations = CameraOrientations.Default();
    public CameraOrientation winMissionScreenOrientation = new(new Vector3(0f, 1f, 0f), new Vector3(30f, 0f, 0f), 7f, 46f);
    public AnimationCurve moveInCurve = AnimationCurve.Smooth();
    public AnimationCurve moveOutCurve = AnimationCurve.Smooth();
    public Camera? camera;
    public Vector3 targetPosition;
    public Quaternion targetRotation = Quaternion.Identity;
    /// <summary>
    /// The framing being blended towards. While it is null, field of view, distance, offset and
    /// rotation hold their last values, but the position still follows the player.
    /// </summary>
    public CameraOrientation? currentOrientation;
    public Vector3 animationOffset;
    public Quaternion animationRotation = Quaternion.Identity;
    public float distance;
    /// <summary>
    /// Scales the distance of whichever framing is current; a change is eased in by LateUpdate.
    /// Start resets it to 1.
    /// </summary>
    public float distanceMultiplier = 1f;
    public Vector3 offset;
    public Vector3 shakeOffset;
    /// <summary>
    /// Euler degrees added to the framing's rotation before the blend, so the roll reaches the view
    /// softened, whereas shakeOffset moves the camera at full strength.
    /// </summary>
    public Vector3 shakeRot;
    public Coroutine? shakeCoroutine;
    public Coroutine? gameTransitionCoroutine;
    public Vector3 playerPosition;

    /// <summary>The shop's current tab framing; the shop sets it while it is open.</summary>
    public CameraOrientation? shopOrientation;

    private bool activated;

    protected override void Awake()
    {
        // Registers the camera with the services, through which props start their shakes.
        services.camera = this;
        camera ??= GetComponent<Camera>();
    }

    protected override void Start()
    {
        distanceMultiplier = 1f;
        currentOrientation ??= cameraOrientations.GetValueOrDefault(services.gameLogic?.CurrentGameState ?? GameLogic.GameState.MainMenu);
        targetPosition = PlayerPoint();
        playerPosition = new Vector3(0.1f * targetPosition.X, 0f, -4.5f);
        if (currentOrientation != null)
        {
            // These values are set outright, so the first picture already has its framing instead
            // of blending in from zero distance.
            if (camera != null) camera.fieldOfView = currentOrientation.fieldOfView;
            distance = currentOrientation.distance * distanceMultiplier;
            offset = currentOrientation.offset;
            targetRotation = MathX.Euler(currentOrientation.rotation);
        }
        // It starts on the player and slides to its framing point from there.
        activated = true;
        RefreshCameraPosition();
    }

    public void GameStateChanged(GameLogic.GameState newState)
    {
        // The shop takes its tab's framing when one is set and otherwise the map's entry for the
        // shop. Nothing jumps here, as LateUpdate does the blending.
        currentOrientation = newState == GameLogic.GameState.Shop && shopOrientation != null
            ? shopOrientation
            : cameraOrientations.GetValueOrDefault(newState);
    }

    public void SetBackgroundColor(Color color)
    {
        if (camera == null) return;
        camera.backgroundColor = color;
        camera.skyColor = ArenaEnvironmentBlueprint.SkyAbove(color);
    }

    protected override void LateUpdate()
    {
        if (!activated) return;
        float dt = Time.deltaTime;
        Vector3 p;
        float k;
        // The point to follow is chosen in order: the framing's own transform, then the player's
        // exact position on the end screens, then the loose follow.
        if (currentOrientation?.transform != null)
        {
            p = currentOrientation.transform.position;
            k = 5f;
        }
        else if (IsEndState())
        {
            p = PlayerPoint();
            k = 7f;
        }
        else
        {
            // Only a tenth of the sideways movement is followed: a player at x = 3 puts the point
            // at x = 0.3. Its z stays at -4.5 wherever the player goes.
            playerPosition = new Vector3(0.1f * PlayerPoint().X, playerPosition.Y, -4.5f);
            p = playerPosition;
            k = 7f;
        }
        // At 60 frames a second, a k of 7 closes about 12% of the remaining gap per frame. The
        // clamp makes a frame longer than 1/7 s land on the point instead of overshooting it.
        targetPosition = Vector3.Lerp(targetPosition, p, Mathf.Clamp01(k * dt));
        if (currentOrientation != null)
        {
            float s = Mathf.Clamp01(5f * dt);
            if (camera != null) camera.fieldOfView = Mathf.Lerp(camera.fieldOfView, currentOrientation.fieldOfView, s);
            distance = Mathf.Lerp(distance, currentOrientation.distance * distanceMultiplier, s);
            offset = Vector3.Lerp(offset, currentOrientation.offset, s);
            targetRotation = Quaternion.Slerp(targetRotation, MathX.Euler(currentOrientation.rotation + shakeRot), s);
        }
        RefreshCameraPosition();
    }

    private bool IsEndState()
    {
        var state = services.gameLogic?.CurrentGameState;
        return state is GameLogic.GameState.GameOver or GameLogic.GameState.LevelComplete;
    }

    /// <summary>
    /// Without a player, the camera falls back to a fixed point at the same depth as the loose
    /// follow.
    /// </summary>
    private Vector3 PlayerPoint() => services.player != null ? services.player.transform.position : new Vector3(0f, 0f, -4.5f);

    public void RefreshCameraPosition()
    {
        // The last term steps back from the framed point against the view direction. With the play
        // framing's pitch of 50 and distance of 16.2, that is about 12.4 up and 10.4 back. The
        // transition's rotation is left out of this term, so it tilts the view without swinging
        // the camera around the point.
        transform.position = targetPosition + offset + animationOffset + shakeOffset + Vector3.Transform(new Vector3(0f, 0f, -distance), targetRotation);
        transform.rotation = targetRotation * animationRotation;
    }

    // ---- shake ----

    public void Shake(float duration, float posPower, float rotPower)
    {
        if (Prefs.reduceMotion) return;
        // A new shake replaces the running one and starts from the offset that one had reached, so
        // the camera does not jump.
        if (shakeCoroutine != null) StopCoroutine(shakeCoroutine);
        shakeCoroutine = StartCoroutine(ShakeSequence(duration, posPower, rotPower));
    }

    /// <summary>
    /// Moves through ten random targets whose reach shrinks linearly. With posPower 0.2 the first
    /// lies within 0.2, the sixth within 0.1, and the last is zero so that the camera comes to
    /// rest.
    /// </summary>
    private IEnumerator ShakeSequence(float duration, float posPower, float rotPower)
    {
        float segment = duration / SHAKE_SEGMENTS;
        for (int i = 0; i < SHAKE_SEGMENTS; i++)
        {
            float t = i / (float)SHAKE_SEGMENTS;
            var startOffset = shakeOffset;
            var startRot = shakeRot;
            Vector3 endOffset, endRot;
            if (i == SHAKE_SEGMENTS - 1)
            {
                endOffset = Vector3.Zero;
                endRot = Vector3.Zero;
            }
            else
            {
                endOffset = InsideUnitSphere() * Mathf.Lerp(posPower, 0f, t);
                float r = Mathf.Lerp(rotPower, 0f, t);
                endRot = new Vector3(0f, 0f, Rand.Range(-r, r));
            }
            for (float progress = 0f; progress < 1f;)
            {
                yield return null;
                // A zero duration finishes each segment in one frame instead of dividing by zero.
                // Since a segment takes at least one frame, even the shortest shake lasts ten.
                progress = segment > 0f ? progress + Time.deltaTime / segment : 1f;
                // Frame times rarely add up exactly: a hair short of the end counts as the end.
                if (progress > 0.999f) progress = 1f;
                shakeOffset = Vector3.Lerp(startOffset, endOffset, progress);
                shakeRot = Vector3.Lerp(startRot, endRot, progress);
            }
        }
        shakeOffset = Vector3.Zero;
        shakeRot = Vector3.Zero;
        shakeCoroutine = null;
    }

    /// <summary>
    /// Draws points in the enclosing cube until one falls inside the sphere, which spreads them
    /// evenly through it. About 52% of draws pass, so two tries are typical.
    /// </summary>
    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    // ---- transitions ----

    public void OpenGameTransition()
    {
        StopTransitionCoroutine();
        // Waits 0.2 s raised and tilted, then settles into the normal framing over 0.8 s.
        gameTransitionCoroutine = StartCoroutine(TransitionMovementSequence(TRANSITION_OFFSET, Vector3.Zero,
            MathX.Euler(TRANSITION_PITCH, 0f, 0f), Quaternion.Identity, 0.8f, 0.2f, moveInCurve));
    }

    /// <summary>
    /// The raised offset and tilt remain after the move ends, until another transition overwrites
    /// them.
    /// </summary>
    public void CloseGameTransition()
    {
        StopTransitionCoroutine();
        gameTransitionCoroutine = StartCoroutine(TransitionMovementSequence(Vector3.Zero, TRANSITION_OFFSET,
            Quaternion.Identity, MathX.Euler(TRANSITION_PITCH, 0f, 0f), 1f, 0f, moveOutCurve));
    }

    /// <summary>
    /// Leaves the offset and rotation where the stopped transition had brought them.
    /// </summary>
    public void StopTransitionCoroutine()
    {
        if (gameTransitionCoroutine != null) StopCoroutine(gameTransitionCoroutine);
        gameTransitionCoroutine = null;
    }

    public IEnumerator TransitionMovementSequence(Vector3 fromOffset, Vector3 toOffset, Quaternion fromRot, Quaternion toRot,
        float duration, float delay, AnimationCurve curve)
    {
        // The starting pose is set before the delay, so the wait is spent in it.
        animationOffset = fromOffset;
        animationRotation = fromRot;
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        for (float t = 0f; t < 1f;)
        {
            yield return null;
            // Unscaled time lets the move finish even while game time is stopped. A duration of 0
            // or less jumps to the end after one frame.
            t = duration > 0f ? MathF.Min(1f, t + Time.unscaledDeltaTime / duration) : 1f;
            float c = curve.Evaluate(t);
            animationOffset = Vector3.Lerp(fromOffset, toOffset, c);
            animationRotation = Quaternion.Slerp(fromRot, toRot, c);
        }
        gameTransitionCoroutine = null;
    }
}
