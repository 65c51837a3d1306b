/*
 * Draws one frame of an EngineCore into the raylib window: the 3D scene, its particles and the
 * interface over them. Render runs the frame: it places the letterbox, has DrawScene collect, sort
 * and draw the renderers into the window or a smaller target, then lets the interface painter
 * draw, which comes back through DrawSlotModels for models inside the interface. Meshes, textures
 * and shader variants go to the GPU on first use, and version numbers tell when a mesh or texture
 * must go up again. Direct Rlgl draws are mixed with raylib's own queued quads, so the queue has
 * to be flushed before blending, depth or culling state changes under it. All of it needs raylib's
 * window and GL context, from the constructor to Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using RlImage = Raylib_cs.Image;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlRect = Raylib_cs.Rectangle;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Platform;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;

namespace Kalder.Platform;

/// <summary>
/// Draws the running scene through raylib in a fixed virtual frame (540x960 by default), letterboxed into the
/// window and drawn at the window's own resolution. The world stays left-handed: the view mirrors z, so outward
/// faces wind clockwise on screen and the front faces are culled.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphicsDevice, IDisposable
{
    public bool isHeadless => false;
    public int width { get; }
    public int height { get; }

    /// <summary>Letterbox placement of the virtual frame in the window (window pixels).</summary>
    public float scale { get; private set; } = 1f;
    /// <summary>
    /// Render sets this and scale anew each frame and WindowToVirtual reads both, so a window point
    /// is converted with the placement of the last rendered frame.
    /// </summary>
    public Vector2 offset { get; private set; }
    /// <summary>Written after the next frame is composed, then cleared.</summary>
    public string? screenshotPath;
    /// <summary>
    /// Changes only when Render finds a screenshotPath, so it keeps the result of the last attempt
    /// through the frames that write none.
    /// </summary>
    public bool lastScreenshotOk { get; private set; }
    /// <summary>
    /// Callbacks waiting for the window's pixels; DeliverCaptures empties the list near the end of
    /// the next rendered frame.
    /// </summary>
    private readonly List<Action<WindowCapture>> captures = new();
    /// <summary>
    /// Reset at the start of Render and counted up as it draws, so it is complete only after Render
    /// returns. It counts meshes, batches, ribbons and billboard systems, each ribbon or system as
    /// one however many quads it has; the interface painter's own draws are not in it.
    /// </summary>
    public int drawCallsLastFrame { get; private set; }

    /// <summary>Per-frame counters and pass timings, printed every few seconds when KALDER_RENDER_STATS is set.</summary>
    public readonly RenderStats stats = new(Environment.GetEnvironmentVariable("KALDER_RENDER_STATS") is { Length: > 0 } v && v != "0");

    /// <summary>The scene's picture when the render scale is below 100%; not made otherwise.</summary>
    private RlRenderTexture target;
    /// <summary>The interface surface, placed in the window each frame so it draws at window resolution.</summary>
    public RaylibUiSurface? ui;
    /// <summary>True when the last frame's scene was drawn straight into the window.</summary>
    public bool sceneDirect { get; private set; }
    /// <summary>Surface program variants by <see cref="Shaders"/> flags, compiled on first use.</summary>
    private readonly Program?[] programs = new Program?[Shaders.VARIANTS];
    /// <summary>
    /// The program Bind used last. It serves only to count switches: Bind enables the shader on
    /// each call whether or not this changed.
    /// </summary>
    private Program? program;
    /// <summary>
    /// Rises at each Begin3D, not once per Render, so a model slot drawn inside the interface also
    /// makes the programs refresh their shared uniforms.
    /// </summary>
    private int frameStamp;
    /// <summary>
    /// RenderSettings.fog as it stood at the last Begin3D. FlagsFor reads it, which is why
    /// DrawScene calls Begin3D before Collect.
    /// </summary>
    private bool fogOn;
    /// <summary>
    /// The soft dot for billboard particles whose material has no texture.
    /// </summary>
    private RlTexture particleTexture;
    /// <summary>
    /// Each GPU record that Upload creates is also kept here, so Dispose can free them without
    /// going through the scene's assets.
    /// </summary>
    private readonly List<object> gpuMeshes = new();
    private readonly List<object> gpuTextures = new();
    /// <summary>
    /// Refilled by Collect. The render queue separates overlay from the rest first, then
    /// transparency decides between the other two.
    /// </summary>
    private readonly List<DrawItem> opaque = new(), transparent = new(), overlay = new();
    /// <summary>The interface models of this frame by their slot, drawn when the painter reaches the slot.</summary>
    private readonly Dictionary<ModelSlot, List<DrawItem>> slotItems = new();
    /// <summary>
    /// Emptied lists from earlier frames, which Collect hands out again so that slots do not
    /// allocate new lists every frame.
    /// </summary>
    private readonly Stack<List<DrawItem>> freeSlotLists = new();
    /// <summary>
    /// The delegate for DrawSlotModels, made once and then handed to the painter in each frame.
    /// </summary>
    private Action<ModelSlot, Rect>? slotDrawer;
    /// <summary>
    /// Kept from Render for DrawSlotModels, which the painter calls with only a slot and a
    /// rectangle.
    /// </summary>
    private Letterbox frameBox;
    private int windowWidth, windowHeight;
    private readonly List<ParticleSystem> particleList = new();
    /// <summary>
    /// Stands in for a null material entry, and for a mesh renderer that has no materials at all.
    /// </summary>
    private readonly Material fallbackMaterial = Material.Lit(new Color(0.8f, 0.8f, 0.8f));
    /// <summary>
    /// Used for trails and lines without materials and for particle systems whose renderer has
    /// none.
    /// </summary>
    private readonly Material trailMaterial = Material.Unlit(Color.white);
    /// <summary>
    /// Scratch shared by all ribbons. The point arrays are passed to Collect by ref, so it may
    /// replace them with longer ones; ribbonStrip needs two entries per point, one for each edge.
    /// </summary>
    private Vector3[] ribbonPos = new Vector3[64], ribbonStrip = new Vector3[128];
    private float[] ribbonWidth = new float[64];
    private Color[] ribbonColor = new Color[64];
    /// <summary>
    /// The camera's position, set by Begin3D; ribbons and stretched billboards turn towards it.
    /// </summary>
    private Vector3 eye;
    private Matrix4x4 viewMatrix, viewProjection; // projection in raylib's column-vector layout
    /// <summary>
    /// True from a Bind until UnbindMeshState, while a program and vertex array of the direct draws
    /// may still be bound.
    /// </summary>
    private bool meshStateBound;
    /// <summary>
    /// The main camera as Render found it, or null. Without one no scene or slot model is drawn and
    /// ProgramFor uploads no shared uniforms.
    /// </summary>
    private Camera? frameCamera;
    private bool disposed;

    private const int RL_QUADS = 0x0007;
    /// <summary>
    /// SetCullFace takes rlgl's own 0 and 1 here, not the GL enum values.
    /// </summary>
    private const int CULL_FRONT = 0, CULL_BACK = 1;
    private const int GL_ZERO = 0, GL_ONE = 1, GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303, GL_FUNC_ADD = 0x8006;

    /// <summary>
    /// One renderer paired with one of its materials: a renderer with three materials gives three
    /// items, which share the mesh and both distances.
    /// </summary>
    private struct DrawItem
    {
        public Renderer renderer;
        public Material material;
        /// <summary>
        /// Null for trails and lines, which build their geometry when they are drawn.
        /// </summary>
        public Mesh? mesh;
        public int queue;
        /// <summary>
        /// Squared distance from the camera to the centre of the bounds. Squaring keeps the order,
        /// so sorting needs no root.
        /// </summary>
        public float distance;
        /// <summary>Distance to the farthest point of the bounds: front-to-back order that leaves large planes for last.</summary>
        public float depthKey;
        /// <summary>The program variant of an opaque mesh draw, found when it is collected; -1 for the others.</summary>
        public int program;
    }

    /// <summary>
    /// The GPU side of one Mesh, stored in its gpu field so that Upload finds it again without a
    /// lookup table.
    /// </summary>
    private sealed class GpuMesh
    {
        public RlMesh mesh;
        public int version = -1;
        /// <summary>
        /// An empty mesh leaves uploaded false and DrawMesh then skips it; indexed picks between
        /// the element draw and the plain array draw.
        /// </summary>
        public bool uploaded, indexed;
    }

    /// <summary>
    /// The GPU side of one Texture2D, kept in its gpu field. A texture Id of 0 means nothing is
    /// uploaded.
    /// </summary>
    private sealed class GpuTexture
    {
        public RlTexture texture;
        public int version = -1;
    }

    /// <summary>One compiled variant of the surface program, its uniform locations and the per-draw values it last received.</summary>
    private sealed class Program
    {
        public readonly RlShader shader;
        /// <summary>
        /// A uniform that the variant does not use gets location -1, and the setters leave negative
        /// locations out.
        /// </summary>
        public readonly int lightDir, lightColor, ambient, viewPos, wrap, rim, fogParams, fogColor, skyColor, skyRows, fillColor;
        public readonly int ghostColor, grayscale, brightness, cutoff, fillAmount, uvTransform;
        public readonly int mvp, matModel, matNormal, colDiffuse;
        /// <summary>The frame whose shared uniforms (light, fog, eye) this program holds.</summary>
        public int frameStamp = -1;
        /// <summary>
        /// Indexed by the U_ constants and used by SetCached alone.
        /// </summary>
        public readonly float[] lastValue = new float[8];
        /// <summary>
        /// lastUv starts at the value ProgramFor uploads into a fresh program, while lastColor
        /// starts at NaN so that the first colour always differs and goes up.
        /// </summary>
        public Vector4 lastUv = new(1, 1, 0, 0), lastColor = new(float.NaN);

        public Program(string vs, string fs, string what)
        {
            shader = RL.LoadShaderFromMemory(vs, fs);
            if (!RL.IsShaderValid(shader)) Debug.LogError($"The {what} shader did not compile; drawing with raylib's default shader");
            lightDir = U("lightDir"); lightColor = U("lightColor"); ambient = U("ambient"); viewPos = U("viewPos");
            wrap = U("wrap"); rim = U("rimStrength"); fogParams = U("fogParams"); fogColor = U("fogColor"); skyColor = U("skyColor"); skyRows = U("skyRows"); fillColor = U("fillColor");
            ghostColor = U("ghostColor"); grayscale = U("grayscale"); brightness = U("brightness"); cutoff = U("cutoff"); fillAmount = U("fillAmount"); uvTransform = U("uvTransform");
            mvp = U("mvp"); matModel = U("matModel"); matNormal = U("matNormal"); colDiffuse = U("colDiffuse");
            // NaN equals nothing, so the first SetCached for each slot uploads even when the value
            // is 0.
            Array.Fill(lastValue, float.NaN);
        }

        private int U(string name) => RL.GetShaderLocation(shader, name);

        /// <summary>
        /// The last value sent to each uniform, indexed by its location. The known flags tell a
        /// value of zero that was sent from an entry that was never written.
        /// </summary>
        private Vector4[] held = [];
        private bool[] known = [];

        /// <summary>Records <paramref name="v"/> as the uniform's value; false when the program holds it already.</summary>
        public bool Changes(int location, Vector4 v)
        {
            // Grows with some room to spare: location 10 makes both arrays 18 long, which covers
            // locations up to 17. The location must not be negative; SetValue checks that before
            // it calls.
            if (location >= held.Length)
            {
                Array.Resize(ref held, location + 8);
                Array.Resize(ref known, location + 8);
            }
            if (known[location] && held[location].Equals(v)) return false;
            held[location] = v;
            known[location] = true;
            return true;
        }
    }

    // per-draw float uniforms cached by slot
    private const int U_GRAY = 0, U_BRIGHT = 1, U_CUT = 2, U_FILL = 3;

    /// <summary>
    /// The window must be open already, because the particle texture is uploaded here.
    /// </summary>
    public RaylibGraphics(int width = 540, int height = 960)
    {
        this.width = width;
        this.height = height;
        // surface variants are compiled on first use: one takes about 0.3 ms and holds about 0.7 MB in the
        // software GL, and a match draws a dozen of the 44
        var spot = Texture2D.SoftCircle(64);
        particleTexture = Upload(spot);
    }

    // ---------------------------------------------------------------- frame

    /// <summary>
    /// One frame. At a render scale of 100% the scene is drawn straight into the window, inside the letterboxed frame;
    /// below it the scene goes into a smaller texture that is scaled up into the frame. The interface is always drawn
    /// last, at the window's own resolution.
    /// </summary>
    public void Render(EngineCore core)
    {
        // After Dispose the GPU objects are gone, so a late call draws nothing.
        if (disposed) return;
        stats.BeginFrame();
        drawCallsLastFrame = 0;
        // Each frame starts again with the first batch buffer and moves on by one at each flush.
        batchBuffer = 0;
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        var box = new Letterbox(sw, sh, width, height);
        scale = box.scale;
        offset = box.offset;

        var world = RenderWorld.Of(core);
        var cam = Camera.main;
        frameCamera = cam;
        // Alpha is forced to 1 so that the cleared picture is opaque whatever the camera's colour
        // says; without a camera the background is black.
        var bg = ToRl((cam != null ? cam.backgroundColor : Color.black).WithAlpha(1f));
        bool bars = !box.FillsWindow(sw, sh);
        // the scene covers the whole window: the frame's view, and more of the surroundings beside or above it
        sceneClip = box.FrameToWindowClip(sw, sh);
        // Collect widens its culling angles by these factors. They have to match sceneClip, or
        // objects beside the frame would be culled while still in view.
        sceneSpan = box.WindowSpan(sw, sh);
        // The window itself is passed as the frame here, because the scene covers the whole window
        // and not only the letterboxed part.
        var (sceneW, sceneH) = new Letterbox(sw, sh, sw, sh).SceneSize(QualitySettings.renderScale);
        bool direct = sceneW == sw && sceneH == sh;
        sceneDirect = direct;

        frameBox = box;
        windowWidth = sw; windowHeight = sh;
        // Set on each call, as the core comes in as an argument.
        core.uiPainter.drawModels = slotDrawer ??= DrawSlotModels;
        if (!direct)
        {
            EnsureTarget(sceneW, sceneH);
            RL.BeginTextureMode(target);
            // The last argument turns window rows into target rows: a target of 480 rows for a
            // window of 960 gives 0.5.
            ClearToBackdrop(cam, bg, box, sceneW, sceneH, (float)sceneH / sh);
            if (cam != null) DrawScene(core, world, cam, 0, 0, sceneW, sceneH);
            RL.EndTextureMode();
        }
        RL.BeginDrawing();
        if (direct)
        {
            ClearToBackdrop(cam, bg, box, sw, sh, 1f);
            if (cam != null) DrawScene(core, world, cam, 0, 0, sw, sh);
            Rlgl.Viewport(0, 0, sw, sh);
        }
        else
        {
            // the copy covers the window: the clear is only for the depth of models over the interface
            if (overlay.Count > 0) RL.ClearBackground(bg);
            Blit(sw, sh);
        }
        stats.Mark(RenderStats.BLIT);

        // the interface in 2D at window resolution: virtual pixels (top-left origin) scaled into the frame
        RL.BeginMode2D(new Raylib_cs.Camera2D { Offset = box.offset, Target = Vector2.Zero, Rotation = 0f, Zoom = box.scale });
        // the scene covers the window, so the interface is not clipped to the frame: what reaches the window's edges shows there
        ui?.Place(box, clipToFrame: false);
        // When the painter reaches a model slot, DrawSlotModels ends this 2D mode and begins it
        // again, so the mode is open when the painter goes on.
        core.uiPainter.DrawOverlay(core);
        ui?.EndFrame();
        RL.EndMode2D();
        stats.Mark(RenderStats.OVERLAY);
        if (screenshotPath != null)
        {
            // Read back after EndMode2D, which flushes the interface, and before EndDrawing swaps
            // the buffers. The path is cleared even when writing fails, so a bad path is tried
            // once and not in every frame.
            lastScreenshotOk = WriteScreenshot(screenshotPath);
            screenshotPath = null;
        }
        if (captures.Count > 0) DeliverCaptures();
        RL.EndDrawing();
        stats.Mark(RenderStats.SWAP);
        stats.EndFrame(drawCallsLastFrame);
    }

    /// <summary>GL rows of the target drawn into where the sky gradient meets the fog colour and where it is whole.</summary>
    private Vector2 skyRows = new(0f, 1f);

    /// <summary>Clears to the background colour with the camera's sky over its upper part, in the target's pixels (k: target rows per window row).</summary>
    private void ClearToBackdrop(Camera? cam, RlColor bg, Letterbox box, int w, int h, float k)
    {
        RL.ClearBackground(bg);
        if (cam == null || cam.skyColor.a <= 0f) return;
        // The sky is whole down to the frame's top edge and has faded out skyDepth of the frame's
        // height below it; fade stays at least one row under top. With pixelY 100, pixelHeight
        // 1000, skyDepth 0.4 and k 0.5, top is 50 and fade is 250.
        float top = box.pixelY * k, fade = MathF.Max(top + 1f, (box.pixelY + cam.skyDepth * box.pixelHeight) * k);
        // GL counts rows from the bottom, so the rows are turned over: with h 600, top 50 and fade
        // 250 the shader gets 350 and 550. It needs the same rows as the rectangles below for its
        // fog to meet this gradient.
        skyRows = new Vector2(h - fade, h - top);
        var sky = ToRl(cam.BackdropAt(0f));
        if (top > 0f) RL.DrawRectangle(0, 0, w, (int)MathF.Ceiling(top), sky);
        // The gradient starts at the rounded-down row while the plain part above ends at the
        // rounded-up one, so a fractional top leaves no gap: at 50.5 the plain part covers rows 0
        // to 50 and the gradient begins at row 50.
        RL.DrawRectangleGradientV(0, (int)top, w, (int)MathF.Ceiling(fade - (int)top), sky, bg);
        // Puts the backdrop into the target now, before the 3D pass changes the matrices and the
        // viewport.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Has to equal the 2D camera that Render begins with, since DrawSlotModels uses it to take up
    /// the interface again.
    /// </summary>
    private Raylib_cs.Camera2D InterfaceCamera => new() { Offset = frameBox.offset, Target = Vector2.Zero, Rotation = 0f, Zoom = frameBox.scale };

    /// <summary>
    /// The painter reached a model slot: its models go in now, over what the interface drew so far, clipped to the
    /// slot's rectangle (drawing space). They sort among themselves far to near without the scene's depth.
    /// </summary>
    private void DrawSlotModels(ModelSlot slot, Rect clip)
    {
        var cam = frameCamera;
        if (cam == null || !slotItems.TryGetValue(slot, out var list) || list.Count == 0) return;
        var box = frameBox;
        // Edges are rounded outwards so that partly covered pixels stay in: with offset 10, scale
        // 1.5, clip.x 5 and clip.width 10, the edges 17.5 and 32.5 become 17 and 33.
        int x0 = (int)MathF.Floor(box.offset.X + clip.x * box.scale), y0 = (int)MathF.Floor(box.offset.Y + clip.y * box.scale);
        int x1 = (int)MathF.Ceiling(box.offset.X + (clip.x + clip.width) * box.scale), y1 = (int)MathF.Ceiling(box.offset.Y + (clip.y + clip.height) * box.scale);
        // Models never reach outside the letterboxed frame, even when the slot's rectangle does.
        x0 = Math.Max(x0, box.pixelX); y0 = Math.Max(y0, box.pixelY);
        x1 = Math.Min(x1, box.pixelX + box.pixelWidth); y1 = Math.Min(y1, box.pixelY + box.pixelHeight);
        // All early returns come before EndMode2D, so the painter's 2D mode is still open after
        // them.
        if (x1 <= x0 || y1 <= y0) return;
        // Ending the 2D mode flushes what the interface has queued; without that the models would
        // land under it.
        RL.EndMode2D();
        RL.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        Begin3D(cam, wholeWindow: false);
        // The viewport covers only the frame, to match the frame's own projection from Begin3D.
        // Its y counts from the bottom, unlike the scissor's: window height 1000, pixelY 100 and
        // pixelHeight 700 give 200.
        Rlgl.Viewport(box.pixelX, windowHeight - box.pixelY - box.pixelHeight, box.pixelWidth, box.pixelHeight);
        // Turned off after Begin3D, because raylib's BeginMode3D turns the depth test on.
        Rlgl.DisableDepthTest();
        // The see-through pass is used for the whole list, opaque materials included, so models
        // write no depth and the far-to-near order alone decides what covers what.
        DrawList(list, transparentPass: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        End3D();
        // Back to the whole window, which the 2D interface is laid out for.
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        RL.EndScissorMode();
        RL.BeginMode2D(InterfaceCamera);
    }

    /// <summary>The 3D passes and the world-space interface, into the current target's viewport (GL pixels, origin bottom left).</summary>
    private void DrawScene(EngineCore core, RenderWorld world, Camera cam, int x, int y, int w, int h)
    {
        // Has to come before Collect, which picks shader variants by the fog setting stored here.
        Begin3D(cam);
        Rlgl.Viewport(x, y, w, h);
        Collect(world, cam);
        stats.Mark(RenderStats.COLLECT);
        // Opaque meshes go first and write depth, so that the see-through passes after them are
        // hidden behind solid things.
        DrawList(opaque, transparentPass: false);
        stats.Mark(RenderStats.OPAQUE);
        DrawList(transparent, transparentPass: true);
        stats.Mark(RenderStats.TRANSPARENT);
        DrawParticles(core, cam);
        stats.Mark(RenderStats.PARTICLES);
        // World-space interface can be seen from behind and with either winding; End3D turns
        // culling on again.
        Rlgl.DisableBackfaceCulling();
        core.uiPainter.DrawWorldSpace(cam);
        End3D();
        stats.Mark(RenderStats.WORLD_UI);
    }

    /// <summary>
    /// Remakes the scene target only when its size changes, as after a window resize or a new
    /// render scale. Id 0 means that none has been made yet.
    /// </summary>
    private void EnsureTarget(int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
    }

    /// <summary>Scales the smaller scene picture over the window (opaque: its alpha is not the window's).</summary>
    private void Blit(int sw, int sh)
    {
        // Blending applies to a whole flush, so anything queued goes out first, and the copy
        // itself is flushed before blending comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The negative source height flips the picture, because a render texture's rows run from
        // the bottom up.
        RL.DrawTexturePro(target.Texture, new RlRect(0, 0, target.Texture.Width, -target.Texture.Height),
            new RlRect(0, 0, sw, sh), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Widens the frame's projection to the window this frame (see <see cref="Letterbox.FrameToWindowClip"/>).</summary>
    private Matrix4x4 sceneClip = Matrix4x4.Identity;
    /// <summary>
    /// Collect multiplies the tangents of its half view angles by these.
    /// </summary>
    private (float x, float y) sceneSpan = (1f, 1f);

    /// <param name="wholeWindow">The scene's projection over the whole window; false: the frame's own (models in the interface).</param>
    private void Begin3D(Camera cam, bool wholeWindow = true)
    {
        // A placeholder camera: BeginMode3D is called for the state it sets up and saves, and both
        // of its matrices are replaced just below.
        var rc = new Raylib_cs.Camera3D { Position = new Vector3(0, 0, -1), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60f, Projection = Raylib_cs.CameraProjection.Perspective };
        RL.BeginMode3D(rc);
        viewMatrix = View(cam);
        viewProjection = Projection(cam, (float)width / height);
        // In the column-vector layout the left factor applies last, so sceneClip acts on the
        // finished clip coordinates of the frame's projection.
        if (wholeWindow) viewProjection = Matrix4x4.Multiply(sceneClip, viewProjection);
        Rlgl.SetMatrixProjection(viewProjection);
        // The view is kept in System.Numerics' row-vector layout, while rlgl expects the
        // transpose.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CULL_FRONT);
        eye = cam.transform.position;
        SetFrameUniforms(cam);
    }

    private void End3D()
    {
        // The direct draws' program and arrays are released first. The flush then draws the queued
        // quads while the pass's depth and culling state still holds, and only after that is the
        // state put back for 2D drawing.
        UnbindMeshState();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CULL_BACK);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        RL.EndMode3D();
    }

    /// <summary>World to GL eye space (row-vector convention): camera space with z mirrored.</summary>
    public static Matrix4x4 View(Camera cam) => cam.worldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>GL projection in raylib's column-vector layout.</summary>
    public static Matrix4x4 Projection(Camera cam, float aspect)
    {
        // Keeps near at 0.001 or more and far at least 0.001 beyond it, so the divisions by f - n
        // cannot hit zero: planes of 0 and 0 become 0.001 and 0.002.
        float n = MathF.Max(1e-3f, cam.nearClipPlane), f = MathF.Max(n + 1e-3f, cam.farClipPlane);
        if (cam.orthographic)
        {
            // orthographicSize is half the height of the view: size 5 at 540 by 960 gives t = 5
            // and r = 2.8125.
            float t = cam.orthographicSize, r = t * aspect;
            return new Matrix4x4(1f / r, 0, 0, 0, 0, 1f / t, 0, 0, 0, 0, -2f / (f - n), -(f + n) / (f - n), 0, 0, 0, 1);
        }
        // The field of view is vertical, in degrees, and clamped so that the tangent is neither
        // zero nor infinite. At 90 degrees cot is 1, and a frame of 540 by 960 gets an x factor of
        // about 1.78.
        float cot = 1f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1e-3f, 179f) * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(cot / aspect, 0, 0, 0, 0, cot, 0, 0, 0, 0, (f + n) / (n - f), 2f * f * n / (n - f), 0, 0, -1, 0);
    }

    private void SetFrameUniforms(Camera cam)
    {
        // Uploads nothing by itself: the new stamp makes every program out of date, and ProgramFor
        // refreshes one when it is next used, so unused variants cost nothing.
        frameStamp++;
        fogOn = RenderSettings.fog;
    }

    /// <summary>
    /// Returns the variant for a flag set, compiled if need be and with its shared uniforms
    /// current. The flags are the index into programs and must stay below Shaders.VARIANTS.
    /// </summary>
    private Program ProgramFor(int flags)
    {
        var p = programs[flags];
        if (p == null)
        {
            p = programs[flags] = new Program(Shaders.SurfaceVertex(flags), Shaders.Surface(flags), $"surface (variant {flags})");
            if (stats.enabled) Console.WriteLine($"render: compiled surface variant {flags} at frame {frameStamp}");
            // Must agree with the start value of lastUv. Without it Bind would see a texture scale
            // of 1 and offset of 0 as already sent, and the uniform would still hold GL's initial
            // zeros.
            SetVec4(p, p.uvTransform, new Vector4(1, 1, 0, 0));
        }
        if (p.frameStamp != frameStamp && frameCamera != null)
        {
            p.frameStamp = frameStamp;
            SetFrameUniforms(p, frameCamera);
        }
        return p;
    }

    /// <summary>
    /// Sends light, fog, sky and eye to one program. The setters compare with what the program
    /// holds, so a refresh with unchanged settings uploads nothing.
    /// </summary>
    private void SetFrameUniforms(Program p, Camera cam)
    {
        var light = Light.main;
        // A scene without a main light gets a fixed direction and a light grey, so that its
        // surfaces still show their shape.
        var dir = light != null ? MathX.NormalizedOrZero(light.direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f));
        var lc = light != null ? light.color * light.intensity : new Color(0.9f, 0.9f, 0.9f);
        SetVec3(p, p.lightDir, dir);
        SetVec3(p, p.lightColor, new Vector3(lc.r, lc.g, lc.b));
        var amb = RenderSettings.ambientLight;
        SetVec3(p, p.ambient, new Vector3(amb.r, amb.g, amb.b));
        SetVec3(p, p.viewPos, cam.transform.position);
        SetFloat(p, p.wrap, RenderSettings.wrapLighting);
        SetFloat(p, p.rim, RenderSettings.rimStrength);
        // A fog colour with zero alpha means that none was chosen; the camera's background is
        // taken, so distant things fade into the backdrop.
        var fc = RenderSettings.fogColor.a <= 0f ? cam.backgroundColor : RenderSettings.fogColor;
        SetVec4(p, p.fogParams, new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, 0f, 0f));
        SetVec3(p, p.fogColor, new Vector3(fc.r, fc.g, fc.b));
        var sky = cam.skyColor;
        SetVec4(p, p.skyColor, new Vector4(sky.r, sky.g, sky.b, sky.a));
        SetVec2(p, p.skyRows, skyRows);
        var fill = Shader.GetGlobalColor(Material.GLOBAL_BACKGROUND_FILL_COLOR);
        SetVec3(p, p.fillColor, new Vector3(fill.r, fill.g, fill.b));
    }

    // ---------------------------------------------------------------- collect and sort

    /// <summary>Depth slices (world units) inside which opaque draws are grouped by program.</summary>
    private const float DEPTH_SLICE = 4f;

    // near first for the early depth test, large planes last; inside a slice of depth, draws of one program together
    private static readonly Comparison<DrawItem> frontToBack = (a, b) =>
    {
        int c = a.queue.CompareTo(b.queue);
        if (c != 0) return c;
        c = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
        if (c != 0) return c;
        // Slices are 4 units deep: keys 5 and 7 both fall in slice 1 and are ordered by program,
        // while 9 is in slice 2 and follows both. Within one slice and program the nearer draw
        // goes first.
        c = ((int)(a.depthKey / DEPTH_SLICE)).CompareTo((int)(b.depthKey / DEPTH_SLICE));
        if (c != 0) return c;
        c = a.program.CompareTo(b.program);
        if (c != 0) return c;
        return a.depthKey.CompareTo(b.depthKey);
    };

    private static readonly Comparison<DrawItem> farToNear = (a, b) =>
    {
        int c = a.queue.CompareTo(b.queue);
        if (c != 0) return c;
        c = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
        if (c != 0) return c;
        // The operands are swapped so that the farthest comes first, as blending needs.
        return b.distance.CompareTo(a.distance);
    };

    /// <summary>
    /// Refills the draw lists for this camera: filters by layer and view, makes one item per
    /// material, sorts, and then hands interface models to their slots.
    /// </summary>
    private void Collect(RenderWorld world, Camera cam)
    {
        opaque.Clear(); transparent.Clear(); overlay.Clear();
        // The lists go back to the pool empty, and the dictionary is cleared so that a slot
        // without models this frame draws nothing from the last one.
        foreach (var l in slotItems.Values) { l.Clear(); freeSlotLists.Push(l); }
        slotItems.Clear();
        var camPos = cam.transform.position;
        var w2c = cam.worldToCameraMatrix;
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1e-3f, 179f) * 0.5f * MathX.Deg2Rad), tanX = tanY * width / height;
        tanX *= sceneSpan.x; tanY *= sceneSpan.y;
        // The lengths of the side planes' normals, (1, tan). They let the test below compare a
        // radius without normalising the planes.
        float kx = MathF.Sqrt(1 + tanX * tanX), ky = MathF.Sqrt(1 + tanY * tanY);
        int mask = cam.cullingMask;
        foreach (var r in world.renderers)
        {
            // A layer is one bit of the culling mask: layer 3 is drawn when the mask has bit 8
            // set.
            if (!r.isActiveAndEnabled || (mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            Mesh? mesh = null;
            if (r is MeshRenderer mr)
            {
                mesh = mr.mesh;
                if (mesh is null || mesh.triangleCount == 0) continue;
            }
            var b = r.bounds;
            // Only meshes under a perspective camera are culled; trails, lines and everything
            // under an orthographic camera go into the lists untested.
            if (!cam.orthographic && r is MeshRenderer)
            {
                // This is camera space before View mirrors z, so what lies in front of the camera
                // has a positive Z.
                var c = Vector3.Transform(b.center, w2c);
                float rad = b.extents.Length();
                if (c.Z + rad < cam.nearClipPlane || c.Z - rad > cam.farClipPlane) continue;
                // The bounding sphere is outside when its centre lies more than a radius beyond a
                // side plane. With tanX 1, kx is 1.414: a centre at x 6, z 3 with radius 2 gives 6
                // - 2.83 = 3.17, above 3, so it is skipped.
                if (MathF.Abs(c.X) - rad * kx > c.Z * tanX || MathF.Abs(c.Y) - rad * ky > c.Z * tanY) continue;
            }
            float dist = Vector3.DistanceSquared(b.center, camPos);
            // Ground whose centre is 5 away with extents of length 50 gets 55 and follows a crate
            // at 20 with extents of length 1, which gets 21, although the ground's centre is
            // nearer.
            float key = MathF.Sqrt(dist) + b.extents.Length();
            var mats = r.drawMaterials;
            if (mats.Length == 0) Add(r, r is MeshRenderer ? fallbackMaterial : trailMaterial, mesh, dist, key);
            foreach (var m in mats) Add(r, m ?? fallbackMaterial, mesh, dist, key);
        }
        opaque.Sort(frontToBack);
        transparent.Sort(farToNear);
        overlay.Sort(farToNear);
        if (overlay.Count > 0)
        {
            // interface models go to their slot; one outside every slot has no place to be drawn
            var slots = world.modelSlots;
            foreach (var it in overlay)
            {
                var slot = ModelSlot.Of(it.renderer.transform, slots);
                if (slot == null) continue;
                if (!slotItems.TryGetValue(slot, out var l)) slotItems[slot] = l = freeSlotLists.Count > 0 ? freeSlotLists.Pop() : new List<DrawItem>();
                // Items are added in the order of the sorted overlay list, so each slot's list is
                // far to near without a sort of its own.
                l.Add(it);
            }
        }
        if (stats.dumpNow) DumpLists();
    }

    private void Add(Renderer r, Material m, Mesh? mesh, float dist, float key)
    {
        var item = new DrawItem { renderer = r, material = m, mesh = mesh, queue = m.renderQueue, distance = dist, depthKey = key, program = -1 };
        // The queue is tested before transparency, so a see-through interface model also goes to
        // its slot and not into the scene.
        if (item.queue >= ModelSlot.RENDER_QUEUE) overlay.Add(item);
        else if (m.isTransparent || r is not MeshRenderer) transparent.Add(item);
        else
        {
            // Only mesh renderers get here, and Collect has skipped those without a mesh, so mesh
            // is not null. The variant is needed this early because frontToBack sorts by it.
            item.program = FlagsFor(m, mesh!, r.vertexLighting);
            opaque.Add(item);
        }
    }

    /// <summary>
    /// Prints the sorted lists in draw order. The stored distance is squared, hence the root.
    /// </summary>
    private void DumpLists()
    {
        foreach (var (name, list) in new[] { ("opaque", opaque), ("transparent", transparent), ("overlay", overlay) })
            foreach (var it in list)
                Console.WriteLine($"  {name} q{it.queue} d{MathF.Sqrt(it.distance):F1} {it.renderer.gameObject.name} <{it.renderer.transform.parent?.name}> tris {it.mesh?.triangleCount} mat {it.material.name} shader {it.material.shader.name} ds {it.material.doubleSided} tex {it.material.mainTexture != null} b {it.renderer.bounds.size}");
    }

    // ---------------------------------------------------------------- drawing

    private void DrawList(List<DrawItem> list, bool transparentPass)
    {
        // Draws a sorted list in its order. In the see-through pass neighbouring small meshes are
        // gathered into batches, and whatever cannot join flushes the batch first, so the order on
        // screen holds.
        if (list.Count == 0) return;
        if (transparentPass)
        {
            // Quads queued earlier must go out before depth writes stop, or they would be drawn
            // without them.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            AlphaBlend(additive: false);
        }
        bool additive = false;
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            var m = it.material;
            if (transparentPass && m.isInvisible) continue;
            if (transparentPass) stats.transparentDraws++;
            // The waiting batch was gathered under the old blending, so it is drawn before the
            // switch.
            if (transparentPass && m.additive != additive) { FlushBatch(); additive = m.additive; AlphaBlend(additive); }
            if (transparentPass && Batchable(in it, out int flags))
            {
                AddToBatch(in it, flags);
                continue;
            }
            // Keeps far-to-near order against meshes already gathered; in the opaque pass nothing
            // is ever gathered and this returns at once.
            FlushBatch();
            switch (it.renderer)
            {
                // Opaque items bring the variant found in Collect; the others carry -1 and
                // DrawMesh works it out.
                case MeshRenderer: DrawMesh(it.mesh!, m, it.renderer.transform.localToWorldMatrix, m.drawColor, it.renderer.vertexLighting, it.program); break;
                case TrailRenderer tr:
                {
                    int n = tr.Collect(ref ribbonPos, ref ribbonWidth, ref ribbonColor);
                    DrawRibbon(n, m);
                    break;
                }
                case LineRenderer lr:
                {
                    int n = lr.Collect(ref ribbonPos, ref ribbonWidth, ref ribbonColor);
                    DrawRibbon(n, m);
                    break;
                }
            }
        }
        FlushBatch();
        if (transparentPass)
        {
            // Ribbon quads may still be queued, and they have to be drawn while depth writes are
            // off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            if (additive) AlphaBlend(false);
        }
    }

    /// <summary>
    /// Keeps the target's alpha at 1: with a source alpha of 0.3, plain blending gives 0.3 * 1 + 1
    /// * 0.7 = 1, and additive gives 0.3 * 0 + 1 * 1 = 1.
    /// </summary>
    private static void AlphaBlend(bool additive)
    {
        // Queued quads would otherwise be drawn with the new factors.
        Rlgl.DrawRenderBatchActive();
        // colour blends over; the frame's alpha stays opaque
        if (additive) Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE, GL_ZERO, GL_ONE, GL_FUNC_ADD, GL_FUNC_ADD);
        else Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        // The factors set above are only stored by rlgl; they take effect with this call.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    /// <summary>The surface program variant a mesh needs with a material (see <see cref="Shaders"/>).</summary>
    private int FlagsFor(Material m, Mesh mesh, bool vertexLighting)
    {
        string shaderName = m.shader.name;
        // Having the cutoff property is what counts here, not its value.
        bool hasCut = m.TryGetFloat(Material.CUTOFF, out _);
        float fill = m.IsKeywordEnabled(Material.KEYWORD_BACKGROUND_FILL) ? Mathf.Clamp01(Shader.GetGlobalFloat(Material.GLOBAL_BACKGROUND_FILL)) : 0f;
        // A material with all three at zero gets the variant without this work; Bind uploads these
        // uniforms only when the flag is set.
        bool effects = m.brightness != 0f || m.grayscale != 0f || fill != 0f;
        // Depends on the fog setting and the global fill as well as on the material, so it cannot
        // be stored with the material. Vertex colours count only when the material wants them and
        // the mesh has them, and vertex lighting is for single-sided materials.
        return (hasCut ? Shaders.CUTOFF : 0) | (m.mainTexture != null ? Shaders.TEXTURED : 0) | (effects ? Shaders.EFFECTS : 0) | (fogOn ? Shaders.FOG : 0)
            | (m.useVertexColors && mesh.colors != null ? Shaders.VERTEX_COLOR : 0)
            | (shaderName == Shader.UNLIT ? 0 : shaderName == Shader.TRANSPARENT_DISC ? Shaders.LIT | Shaders.GHOST
                : vertexLighting && !m.doubleSided ? Shaders.LIT | Shaders.VERTEX_LIGHT : Shaders.LIT);
    }

    /// <summary>
    /// Draws one mesh at once, outside raylib's queue. A negative flags value means that the
    /// variant is not known yet.
    /// </summary>
    private void DrawMesh(Mesh mesh, Material m, Matrix4x4 model, Color color, bool vertexLighting = false, int flags = -1)
    {
        var gpu = Upload(mesh);
        if (!gpu.uploaded) return;
        Bind(flags >= 0 ? flags : FlagsFor(m, mesh, vertexLighting), m, model, color);
        if (m.doubleSided) Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(gpu.mesh.VaoId);
        // The counts come from the uploaded copy, which has dropped an incomplete last triangle.
        if (gpu.indexed) Rlgl.DrawVertexArrayElements(0, gpu.mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, gpu.mesh.VertexCount);
        drawCallsLastFrame++;
        stats.triangles += mesh.triangleCount;
        if (m.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Makes a program variant current with the material's uniforms, its texture and the model matrix.</summary>
    private void Bind(int flags, Material m, Matrix4x4 model, Color color)
    {
        var p = ProgramFor(flags);
        if (p != program)
        {
            program = p;
            stats.shaderSwitches++;
        }
        if ((flags & Shaders.GHOST) != 0) SetVec4(p, p.ghostColor, m.GetColor("_ObstacleColor"));
        if ((flags & Shaders.EFFECTS) != 0)
        {
            // The same expression as in FlagsFor; the two have to change together, or the chosen
            // variant and the uploaded fill would disagree.
            float fill = m.IsKeywordEnabled(Material.KEYWORD_BACKGROUND_FILL) ? Mathf.Clamp01(Shader.GetGlobalFloat(Material.GLOBAL_BACKGROUND_FILL)) : 0f;
            SetCached(p, U_GRAY, p.grayscale, m.grayscale);
            SetCached(p, U_BRIGHT, p.brightness, m.brightness);
            SetCached(p, U_FILL, p.fillAmount, fill);
        }
        if ((flags & Shaders.CUTOFF) != 0 && m.TryGetFloat(Material.CUTOFF, out var cutoff)) SetCached(p, U_CUT, p.cutoff, cutoff);
        // raylib's DrawMesh binds and unbinds the program, the textures and the arrays around every draw, which the
        // software GL pays for on each call; the same uniforms go up here without that
        Rlgl.EnableShader(p.shader.Id);
        if ((flags & Shaders.TEXTURED) != 0)
        {
            var uv = new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y);
            if (uv != p.lastUv) { p.lastUv = uv; SetVec4(p, p.uvTransform, uv); }
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(Upload(m.mainTexture!).Id);
        }
        // The colour goes through bytes, so 0.5 becomes 128 / 255, about 0.502. Batched meshes
        // carry byte colours too and so get the same shade.
        var c = ToRl(color);
        var cv = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (cv != p.lastColor && p.colDiffuse >= 0)
        {
            p.lastColor = cv;
            Rlgl.SetUniform(p.colDiffuse, &cv, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
            stats.uniformUploads++;
        }
        // Normals need the inverse transpose of the model matrix. The inverse in row-vector layout
        // already is that matrix in column-vector layout, so it goes up without a transpose,
        // unlike the model matrix.
        Matrix4x4.Invert(model, out var normal);
        if (p.matModel >= 0) Rlgl.SetUniformMatrix(p.matModel, Matrix4x4.Transpose(model));
        if (p.matNormal >= 0) Rlgl.SetUniformMatrix(p.matNormal, normal);
        // Model and view combine in row-vector order and are transposed once, then the
        // column-vector projection is applied from the left.
        Rlgl.SetUniformMatrix(p.mvp, viewProjection * Matrix4x4.Transpose(model * viewMatrix));
        meshStateBound = true;
    }

    // ---------------------------------------------------------------- batches of small see-through meshes

    /// <summary>Vertices of one batch draw (whole triangles, no index).</summary>
    private const int BATCH_VERTICES = 3072;
    /// <summary>Meshes up to this many triangles are worth moving on the CPU to save a draw.</summary>
    private const int BATCH_MAX_TRIANGLES = 64;
    /// <summary>
    /// Batches of one frame go into different buffers: rewriting a buffer that a queued draw still reads would make the
    /// software GL finish that draw first.
    /// </summary>
    private const int BATCH_BUFFERS = 4;
    /// <summary>
    /// Made one by one as FlushBatch first needs them, as batchUploaded records, and then kept
    /// until Dispose.
    /// </summary>
    private readonly RlMesh[] batchMeshes = new RlMesh[BATCH_BUFFERS];
    private readonly bool[] batchUploaded = new bool[BATCH_BUFFERS];
    /// <summary>
    /// The buffer the next flush writes to; it goes round 0, 1, 2, 3 and back to 0.
    /// </summary>
    private int batchBuffer;
    /// <summary>
    /// The batch being gathered, with positions and normals already in world space.
    /// </summary>
    private readonly Vector3[] batchPos = new Vector3[BATCH_VERTICES], batchNormal = new Vector3[BATCH_VERTICES];
    private readonly Vector2[] batchUv = new Vector2[BATCH_VERTICES];
    private readonly RlColor[] batchColor = new RlColor[BATCH_VERTICES];
    /// <summary>
    /// batchCount counts vertices, not meshes. batchFlags is the variant without VERTEX_COLOR,
    /// which FlushBatch adds.
    /// </summary>
    private int batchCount, batchFlags;
    /// <summary>
    /// The material added last. SameBatch has found it equal to the earlier ones in what one draw
    /// shares, so it can stand for them all.
    /// </summary>
    private Material? batchMaterial;

    /// <summary>
    /// True when a see-through draw may join a batch: a small unlit mesh without per-draw effects, whose colour can
    /// travel in its vertices. Blob shadows are the common case: one draw for all of them.
    /// </summary>
    private bool Batchable(in DrawItem it, out int flags)
    {
        flags = 0;
        if (it.renderer is not MeshRenderer || it.mesh is not { } mesh || mesh.triangleCount > BATCH_MAX_TRIANGLES) return false;
        flags = FlagsFor(it.material, mesh, false);
        // Lit, cut-out and effect variants take values per draw, and a mesh with its own vertex
        // colours has no room for the material's colour there. Fog and texture are allowed, and a
        // difference in them starts a new batch.
        return (flags & (Shaders.LIT | Shaders.CUTOFF | Shaders.EFFECTS | Shaders.VERTEX_COLOR)) == 0;
    }

    /// <summary>Same program, texture, texture placement, blending and sides: then one draw can show both.</summary>
    private static bool SameBatch(Material a, Material b) =>
        ReferenceEquals(a, b) || (a.mainTexture == b.mainTexture && a.mainTextureScale == b.mainTextureScale && a.mainTextureOffset == b.mainTextureOffset
            && a.additive == b.additive && a.doubleSided == b.doubleSided);

    private void AddToBatch(in DrawItem it, int flags)
    {
        var mesh = it.mesh!;
        var m = it.material;
        // A batch ends when the next mesh needs other state or does not fit. A mesh of 64
        // triangles takes 192 vertices, so 16 of them fill the 3072.
        if (batchCount > 0 && (flags != batchFlags || !SameBatch(batchMaterial!, m) || batchCount + mesh.triangles.Length > BATCH_VERTICES)) FlushBatch();
        if (mesh.triangles.Length > BATCH_VERTICES) return;
        batchFlags = flags;
        batchMaterial = m;
        var model = it.renderer.transform.localToWorldMatrix;
        var c = ToRl(m.drawColor);
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var t = mesh.triangles;
        // Leaves out an incomplete last triangle: 8 indices give 6 vertices.
        for (int i = 0; i < t.Length - t.Length % 3; i++)
        {
            int s = t[i];
            // Moved to world space here, which is why FlushBatch draws with the identity matrix.
            batchPos[batchCount] = Vector3.Transform(v[s], model);
            batchNormal[batchCount] = s < n.Length ? Vector3.TransformNormal(n[s], model) : Vector3.UnitY;
            batchUv[batchCount] = s < uv.Length ? uv[s] : default;
            batchColor[batchCount] = c;
            batchCount++;
        }
        stats.triangles += mesh.triangleCount;
        stats.batchedDraws++;
    }

    /// <summary>
    /// Draws the gathered vertices with one call and empties the batch; with nothing gathered it
    /// does nothing, so callers need not check.
    /// </summary>
    private void FlushBatch()
    {
        if (batchCount == 0) return;
        var m = batchMaterial!;
        int slot = batchBuffer;
        batchBuffer = (batchBuffer + 1) % BATCH_BUFFERS;
        if (!batchUploaded[slot])
        {
            var fresh = new RlMesh(BATCH_VERTICES, BATCH_VERTICES / 3);
            fresh.AllocVertices(); fresh.AllocNormals(); fresh.AllocTexCoords(); fresh.AllocColors();
            // Uploaded as dynamic, because its contents are rewritten by later flushes.
            RL.UploadMesh(ref fresh, true);
            batchMeshes[slot] = fresh;
            batchUploaded[slot] = true;
        }
        var batchMesh = batchMeshes[slot];
        // The numbers 0 to 3 are raylib's buffers for positions, texture coordinates, normals and
        // colours. Only the first batchCount vertices are written, and the draw below reads no
        // further.
        fixed (Vector3* pos = batchPos) RL.UpdateMeshBuffer(batchMesh, 0, pos, batchCount * sizeof(Vector3), 0);
        fixed (Vector2* uv = batchUv) RL.UpdateMeshBuffer(batchMesh, 1, uv, batchCount * sizeof(Vector2), 0);
        fixed (Vector3* nrm = batchNormal) RL.UpdateMeshBuffer(batchMesh, 2, nrm, batchCount * sizeof(Vector3), 0);
        fixed (RlColor* col = batchColor) RL.UpdateMeshBuffer(batchMesh, 3, col, batchCount * sizeof(RlColor), 0);
        // the colour of each draw is in its vertices; the batch as a whole is white
        Bind(batchFlags | Shaders.VERTEX_COLOR, m, Matrix4x4.Identity, Color.white);
        if (m.doubleSided) Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(batchMesh.VaoId);
        Rlgl.DrawVertexArray(0, batchCount);
        if (m.doubleSided) Rlgl.EnableBackfaceCulling();
        drawCallsLastFrame++;
        batchCount = 0;
        batchMaterial = null;
    }

    /// <summary>Leaves the program and arrays of the direct mesh draws, before raylib's own batch or 2D drawing.</summary>
    private void UnbindMeshState()
    {
        if (!meshStateBound) return;
        meshStateBound = false;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawRibbon(int n, Material m)
    {
        // A single point has no segment, and n - 1 below must not be zero.
        if (n < 2) return;
        // Two entries per point are needed and twice that is allocated, so the strip is not remade
        // for each added point: 100 points need 200 and get 400.
        if (ribbonStrip.Length < 2 * n) ribbonStrip = new Vector3[4 * n];
        Ribbon.Build(ribbonPos.AsSpan(0, n), ribbonWidth.AsSpan(0, n), eye, ribbonStrip);
        var tint = m.drawColor;
        Rlgl.DisableBackfaceCulling();
        // Without a texture the quads use rlgl's plain white default, so only the vertex colour
        // shows.
        Rlgl.SetTexture(m.mainTexture != null ? Upload(m.mainTexture).Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RL_QUADS);
        for (int i = 0; i + 1 < n; i++)
        {
            // Asked before each quad, so that a full queue is flushed between quads and never
            // inside one.
            Rlgl.CheckRenderBatchLimit(4);
            var c0 = ribbonColor[i] * tint; var c1 = ribbonColor[i + 1] * tint;
            // u runs from 0 at the first point to 1 at the last: with 5 points the first segment
            // spans 0 to 0.25.
            float u0 = (float)i / (n - 1), u1 = (float)(i + 1) / (n - 1);
            // The corners go round the quad, so the second pair is taken in reverse; in index
            // order its edges would cross.
            Vertex(ribbonStrip[2 * i], c0, u0, 0f);
            Vertex(ribbonStrip[2 * i + 1], c0, u0, 1f);
            Vertex(ribbonStrip[2 * i + 3], c1, u1, 1f);
            Vertex(ribbonStrip[2 * i + 2], c1, u1, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        drawCallsLastFrame++;
    }

    private static void Vertex(Vector3 p, Color c, float u, float v)
    {
        // rlgl gives each vertex the colour and coordinates that are current, so both have to be
        // set before Vertex3f.
        Rlgl.Color4f(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static readonly Comparison<ParticleSystem> bySortingOrder = (a, b) => a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);

    /// <summary>
    /// Draws the live particles of each visible system, system by system in sorting order, as
    /// camera-facing or otherwise turned quads or as meshes.
    /// </summary>
    private void DrawParticles(EngineCore core, Camera cam)
    {
        particleList.Clear();
        int mask = cam.cullingMask;
        foreach (var ps in RenderWorld.Of(core).particleSystems)
            if (ps.particleCount > 0 && ps.isActiveAndEnabled && (mask & (1 << (ps.gameObject.layer & 31))) != 0) particleList.Add(ps);
        if (particleList.Count == 0) return;
        particleList.Sort(bySortingOrder);
        // The camera's right and up in world space, along which plain billboards are spread.
        var camRot = cam.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        bool additive = false;
        AlphaBlend(false);
        foreach (var ps in particleList)
        {
            if (ps.particleCount == 0 || !ps.renderer.enabled) continue;
            var m = ps.renderer.material ?? trailMaterial;
            if (m.additive != additive) { additive = m.additive; AlphaBlend(additive); }
            var tint = m.drawColor;
            var live = ps.Live;
            stats.particles += live.Length;
            // Local particles are stored relative to their system and moved to the world here;
            // world-space ones are used as they are.
            bool local = !ps.isWorldSpace;
            var toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            var rot = local ? ps.transform.rotation : Quaternion.Identity;
            var mode = ps.renderer.renderMode;
            if (mode == ParticleSystemRenderMode.Mesh && ps.renderer.mesh != null)
            {
                // Mesh particles write depth, unlike billboards, so earlier quads are flushed
                // before depth writes go on.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                for (int i = 0; i < live.Length; i++)
                {
                    ref readonly var p = ref live[i];
                    var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                    float s = ps.SizeOf(in p);
                    // Applied from left to right: size, spin about z, the system's rotation, then
                    // the position. The transform's scale moves local particles but does not
                    // resize them.
                    var model = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationZ(p.rotation * MathX.Deg2Rad) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
                    var c = ps.ColorOf(in p) * tint;
                    // On an opaque material a particle's fading has no effect, as its alpha is set
                    // to 1.
                    DrawMesh(ps.renderer.mesh, m, model, m.isTransparent ? c : c.WithAlpha(1f));
                }
                Rlgl.DisableDepthMask();
                continue;
            }
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(m.mainTexture != null ? Upload(m.mainTexture).Id : particleTexture.Id);
            Rlgl.Begin(RL_QUADS);
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                float h = ps.SizeOf(in p) * 0.5f;
                // Quads without area, and below those almost fully transparent, are left out
                // before they take room in the queue.
                if (h <= 0f) continue;
                var c = ps.ColorOf(in p) * tint;
                if (c.a <= 0.002f) continue;
                Vector3 ax, ay;
                switch (mode)
                {
                    case ParticleSystemRenderMode.HorizontalBillboard:
                        ax = Vector3.UnitX * h; ay = Vector3.UnitZ * h;
                        break;
                    case ParticleSystemRenderMode.StretchedBillboard:
                    {
                        // Velocity is a direction, so it is only rotated, without the transform's
                        // position or scale.
                        var vel = local ? Vector3.Transform(p.velocity, rot) : p.velocity;
                        float speed = vel.Length();
                        // A particle that hardly moves has no usable direction and stands along
                        // the camera's up.
                        var dir = speed > 1e-4f ? vel / speed : up;
                        var side = MathX.NormalizedOrZero(Vector3.Cross(dir, eye - pos));
                        // The cross product is zero when the particle flies straight at or away
                        // from the eye; the camera's right keeps the quad from collapsing.
                        if (side == Vector3.Zero) side = right;
                        ax = side * h;
                        // Half the length of the streak: size 0.2 (h 0.1), lengthScale 2, speed 3
                        // and velocityScale 0.1 give 0.2 + 0.15 = 0.35, so it is 0.7 long.
                        ay = dir * (h * ps.renderer.lengthScale + speed * ps.renderer.velocityScale * 0.5f);
                        break;
                    }
                    default:
                        if (p.rotation != 0f)
                        {
                            // Turns the quad in the camera's plane: at 90 degrees its x axis
                            // points along up and its y axis along minus right.
                            float a = p.rotation * MathX.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                            ax = (right * cs + up * sn) * h; ay = (up * cs - right * sn) * h;
                        }
                        else { ax = right * h; ay = up * h; }
                        break;
                }
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(pos - ax - ay, c, 0f, 0f);
                Vertex(pos + ax - ay, c, 1f, 0f);
                Vertex(pos + ax + ay, c, 1f, 1f);
                Vertex(pos - ax + ay, c, 0f, 1f);
            }
            Rlgl.End();
            // Flushed while culling is still off, because stretched and horizontal quads may face
            // either way.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            drawCallsLastFrame++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        AlphaBlend(false);
    }

    // ---------------------------------------------------------------- uniforms

    private void SetCached(Program p, int slot, int location, float v)
    {
        // A cache of its own beside Program.Changes, so the uniforms sent through here must not
        // also be set with SetFloat, or the two records would drift apart.
        if (location < 0 || p.lastValue[slot] == v) return;
        p.lastValue[slot] = v;
        stats.uniformUploads++;
        RL.SetShaderValue(p.shader, location, &v, Raylib_cs.ShaderUniformDataType.Float);
    }

    /// <summary>
    /// This and the three below pad the value to four floats, so one cache serves every size; the
    /// type tells raylib how many of them to read.
    /// </summary>
    private void SetFloat(Program p, int location, float v) => SetValue(p, location, new Vector4(v, 0f, 0f, 0f), Raylib_cs.ShaderUniformDataType.Float);

    private void SetVec3(Program p, int location, Vector3 v) => SetValue(p, location, new Vector4(v, 0f), Raylib_cs.ShaderUniformDataType.Vec3);

    private void SetVec2(Program p, int location, Vector2 v) => SetValue(p, location, new Vector4(v, 0f, 0f), Raylib_cs.ShaderUniformDataType.Vec2);

    private void SetVec4(Program p, int location, Vector4 v) => SetValue(p, location, v, Raylib_cs.ShaderUniformDataType.Vec4);

    /// <summary>Uploads a uniform of up to four floats unless the program already holds that value.</summary>
    private void SetValue(Program p, int location, Vector4 v, Raylib_cs.ShaderUniformDataType type)
    {
        if (location < 0 || !p.Changes(location, v)) return;
        stats.uniformUploads++;
        RL.SetShaderValue(p.shader, location, &v, type);
    }

    private static RlColor ToRl(Color c) => new(Color255(c.r), Color255(c.g), Color255(c.b), Color255(c.a));
    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, and values above 1 give 255.
    /// </summary>
    private static byte Color255(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---------------------------------------------------------------- uploads

    private GpuMesh Upload(Mesh mesh)
    {
        // Returns the mesh's GPU copy, remade only when the mesh's version has moved on. Callers
        // must check uploaded, as an empty mesh comes back without one.
        if (mesh.gpu is not GpuMesh g)
        {
            g = new GpuMesh();
            mesh.gpu = g;
            gpuMeshes.Add(g);
        }
        if (g.version == mesh.version) return g;
        if (g.uploaded) { RL.UnloadMesh(g.mesh); g.uploaded = false; }
        // Stored before the empty check, so an empty mesh is not looked at again until it changes.
        g.version = mesh.version;
        var v = mesh.vertices; var t = mesh.triangles; var n = mesh.normals; var uv = mesh.uv; var col = mesh.colors;
        if (v.Length == 0 || t.Length < 3) return g;
        // raylib indexes with 16 bits: larger meshes go up without an index
        bool indexed = v.Length <= ushort.MaxValue;
        // Without an index every corner becomes its own vertex: 70000 vertices with 300000 indices
        // go up as 300000 vertices.
        int vc = indexed ? v.Length : t.Length - t.Length % 3;
        var rm = new RlMesh(vc, t.Length / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords();
        if (col != null) rm.AllocColors();
        if (indexed) rm.AllocIndices();
        var pv = rm.VerticesAs<Vector3>(); var pn = rm.NormalsAs<Vector3>(); var pt = rm.TexCoordsAs<Vector2>();
        var pc = col != null ? rm.ColorsAs<RlColor>() : default;
        for (int i = 0; i < vc; i++)
        {
            int s = indexed ? i : t[i];
            pv[i] = v[s];
            // Normals, texture coordinates and colours may be shorter than the vertices; the
            // missing ones become up, zero and white.
            pn[i] = s < n.Length ? n[s] : Vector3.UnitY;
            pt[i] = s < uv.Length ? uv[s] : default;
            if (col != null) pc[i] = s < col.Length ? ToRl(col[s]) : RlColor.White;
        }
        if (indexed)
        {
            var pi = rm.IndicesAs<ushort>();
            for (int i = 0; i < t.Length - t.Length % 3; i++) pi[i] = (ushort)t[i];
        }
        RL.UploadMesh(ref rm, false);
        g.mesh = rm;
        g.indexed = indexed;
        g.uploaded = true;
        return g;
    }

    /// <summary>
    /// Returns the texture's GPU copy, replaced when the pixels' version has changed. The Id may
    /// change then, so callers ask on each draw and do not store it.
    /// </summary>
    private RlTexture Upload(Texture2D tex)
    {
        if (tex.gpu is not GpuTexture g)
        {
            g = new GpuTexture();
            tex.gpu = g;
            gpuTextures.Add(g);
        }
        if (g.version == tex.version && g.texture.Id != 0) return g.texture;
        if (g.texture.Id != 0) RL.UnloadTexture(g.texture);
        g.version = tex.version;
        // The pixels sit in memory from raylib's own allocator, four bytes each, because
        // UnloadImage frees them with it.
        var img = new RlImage
        {
            Width = tex.width, Height = tex.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            Data = RL.MemAlloc((uint)(tex.width * tex.height * 4)),
        };
        var dst = new Span<RlColor>(img.Data, tex.width * tex.height);
        var src = tex.Pixels;
        for (int i = 0; i < dst.Length; i++) dst[i] = ToRl(src[i]);
        // mipmaps made here, not by the GL: Mesa's first mipmap generation without a GPU takes about 50 ms
        if (tex.mipmaps) RL.ImageMipmaps(ref img);
        g.texture = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(g.texture, tex.filterMode switch
        {
            FilterMode.Point => Raylib_cs.TextureFilter.Point,
            FilterMode.Trilinear => Raylib_cs.TextureFilter.Trilinear,
            _ => Raylib_cs.TextureFilter.Bilinear,
        });
        return g.texture;
    }

    // ---------------------------------------------------------------- screenshots

    public void CaptureWindow(Action<WindowCapture> done) => captures.Add(done);

    // the composed frame is read back before the swap, which leaves the back buffer undefined
    private void DeliverCaptures()
    {
        WindowCapture capture;
        // A failed read becomes a failed capture, so everyone waiting still gets an answer.
        try { capture = ReadWindow(); }
        catch (Exception e) { capture = WindowCapture.Failed("the window could not be read: " + e.Message); }
        // Copied and cleared before the calls, so a callback that asks for another capture is
        // served next frame and does not change the list being walked.
        var waiting = captures.ToArray();
        captures.Clear();
        foreach (var done in waiting) done(capture);
    }

    private static WindowCapture ReadWindow()
    {
        var img = RL.LoadImageFromScreen();
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return WindowCapture.Failed("the window gave no pixels");
            RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8);
            var rgb = new byte[img.Width * img.Height * 3];
            // Copied into a managed array, since the image's memory is freed on the way out.
            new ReadOnlySpan<byte>(img.Data, rgb.Length).CopyTo(rgb);
            return WindowCapture.Of(img.Width, img.Height, rgb);
        }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>
    /// Writes the window's current picture and reports failure through the log and the result, so a
    /// bad path does not stop the frame.
    /// </summary>
    private static bool WriteScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromScreen();
            RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8);
            bool ok = RL.ExportImage(img, path);
            RL.UnloadImage(img);
            if (!ok) Debug.LogError($"Could not write the screenshot {path}");
            return ok;
        }
        catch (Exception e)
        {
            Debug.LogError($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Window pixels (origin top left) to virtual-frame pixels (origin bottom left, y up).</summary>
    public Vector2 WindowToVirtual(Vector2 window)
    {
        // With scale 2, offset (0, 40) and height 960, window point (100, 240) becomes (50, 100)
        // from the top and so (50, 860) from the bottom.
        var v = (window - offset) / scale;
        return new Vector2(v.X, height - v.Y);
    }

    public void Dispose()
    {
        // A second call does nothing. The GL context must still be open, as each line below frees
        // something in it.
        if (disposed) return;
        disposed = true;
        foreach (var o in gpuMeshes) if (o is GpuMesh { uploaded: true } g) { RL.UnloadMesh(g.mesh); g.uploaded = false; }
        foreach (var o in gpuTextures) if (o is GpuTexture g && g.texture.Id != 0) { RL.UnloadTexture(g.texture); g.texture = default; }
        RL.UnloadTexture(particleTexture);
        foreach (var p in programs) if (p != null) RL.UnloadShader(p.shader);
        for (int i = 0; i < BATCH_BUFFERS; i++) if (batchUploaded[i]) RL.UnloadMesh(batchMeshes[i]);
        if (target.Id != 0) RL.UnloadRenderTexture(target);
    }
}
