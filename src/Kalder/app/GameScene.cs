/*
 * Builds the playable scene in code rather than from a scene file. Register hands Build to the
 * SceneManager under the game scene's name, and Build then creates the objects and wires them by
 * assigning component fields. Its order matters: content is registered and the resource registry
 * settled before levels, formations and prefabs are loaded, and the holders, stage indicator and
 * environment controller exist before World is given them. The disc and the player come last, when
 * the rest of the scene stands.
 */
using System.Numerics;
using Kalder.Assets;
using Kalder.Content;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Engine.Sound;
using Kalder.Gui;
using Kalder.HeadsUp;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Missions;
using Kalder.Sdk;
using Kalder.Replays;
using Kalder.Sound;

namespace Kalder.App;

/// <summary>Builds the "Game" scene: the controller, the registry, the world, the camera and light, the pawns and the disc.</summary>
public static class GameScene
{
    /// <summary>
    /// Negative z is the player's half, the side the floor painting gives the player's colour. The
    /// disc starts at z -2.6, so 0.8 units ahead of this point towards the middle.
    /// </summary>
    public static readonly Vector3 PLAYER_START = new(0f, 0f, -3.4f);
    /// <summary>
    /// Local to the World object, which BuildStageIndicator uses as parent.
    /// </summary>
    public static readonly Vector3 STAGE_INDICATOR_POSITION = new(0f, 2f, 3.6f);

    /// <summary>
    /// Builds nothing by itself: Build is passed as a delegate. Both KalderGame.Boot and
    /// KalderApp.WithGameScene call this, so it can run more than once in a process.
    /// </summary>
    public static void Register() => SceneManager.Register(GameLogic.GAME_SCENE, Build);

    public static void Build(Scene scene)
    {
        // The recorder is told before the scene has any objects, and a running data reloader looks
        // for changes before the content is registered and read below.
        MatchRecorder.OnGameSceneBuilding();
        DataReloader.active?.CheckForChanges();
        GameContent.RegisterAll();
        SetUpPhysicsLayers();

        // the loading scene made the registry once and keeps it; a scene loaded without it makes its own
        if (The.resources != null && The.resources.keptAcrossLoads) GameContent.FillResources(The.resources);
        else new GameObject(ResourceManager.TEMPLATE).AddComponent<ResourceManager>();

        var logicGo = new GameObject("GameLogic");
        var logic = logicGo.AddComponent<GameLogic>();
        logicGo.AddComponent<MatchSounds>();
        logicGo.AddComponent<RecordsKeeper>();
        logic.defaultLevel = GameContent.DefaultLevel();
        logic.defaultPlayerFormation = ResourceManager.LoadPlayerFormation("Default");
        // One bit per layer, joined with OR: layers 3 and 5 would give 8 | 32 = 40. Pawns have a
        // mask of their own below, so a query with this one does not report them.
        logic.solidLayers = (1 << GameLayers.WALL) | (1 << GameLayers.BLOCK) | (1 << GameLayers.GHOST);
        logic.pawnLayers = 1 << GameLayers.PAWN;

        new GameObject("GameUI").AddComponent<GameUI>();
        new GameObject("Missions").AddComponent<MissionController>();
        new GameObject("Purchaser").AddComponent<KalderPurchaser>();
        var environments = new GameObject("ArenaEnvironments").AddComponent<ArenaEnvironmentController>();

        // The tag is set in the initializer, so the object already carries it when the Camera
        // component is added.
        var cameraGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraGo.AddComponent<Camera>();
        camera.fieldOfView = 46f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 120f;
        camera.backgroundColor = ArenaEnvironmentBlueprint.For(World.EnvironmentType.Basic, null).backgroundColor;
        // Derived from the background colour, so it must follow that assignment; changing one
        // later does not update the other.
        camera.skyColor = ArenaEnvironmentBlueprint.SkyAbove(camera.backgroundColor);
        // down to the frame's foot: the far ground fades into the sky's gradient, never into one flat colour
        camera.skyDepth = 1f;
        cameraGo.AddComponent<AudioListener>();
        cameraGo.AddComponent<GameCamera>();

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathX.Euler(52f, -28f, 0f);
        // Warm sun, cool sky light: an upward face comes out at about its own colour, shaded sides stay soft.
        sun.intensity = 0.74f;
        sun.color = new Color(1f, 0.96f, 0.88f, 1f);
        RenderSettings.ambientLight = new Color(0.35f, 0.38f, 0.44f, 1f);
        // The surface shader computes (dot + wrap) / (1 + wrap). With 0.5, a face at right angles
        // to the sun still gets a third of its light, and light runs out at 120 degrees instead of
        // 90.
        RenderSettings.wrapLighting = 0.5f;
        RenderSettings.rimStrength = 0.2f;
        // Distance haze in the camera's background colour: the far ground melts into the sky.
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.clear;
        // Fog grows linearly from start to end: nothing at 21 units from the camera, half at 26,
        // full from 31 on.
        RenderSettings.fogStartDistance = 21f;
        RenderSettings.fogEndDistance = 31f;

        var worldGo = new GameObject("World");
        var stagesHolder = new GameObject("StagesHolder");
        stagesHolder.transform.SetParent(worldGo.transform, false);
        var formationHolder = new GameObject("FormationHolder");
        formationHolder.transform.SetParent(worldGo.transform, false);
        var contentHolder = new GameObject("ContentHolder");
        contentHolder.transform.SetParent(worldGo.transform, false);
        var world = worldGo.AddComponent<World>();
        world.stagesHolder = stagesHolder.transform;
        world.formationHolder = formationHolder.transform;
        world.contentHolder = contentHolder.transform;
        world.arenaEnvironmentController = environments;
        // Comes back already hidden, with its pips, texts and holders assigned.
        world.stageIndicator = BuildStageIndicator(worldGo.transform);
        // the box after a level drops in the middle of the arena; the reveal rises from it
        if (Resources.Load<GameObject>(LuckyBoxTemplates.LUCKY_BOX) is { } box)
            world.luckyBox = EngineObject.Instantiate(box, worldGo.transform).GetComponent<LuckyBox>();
        var reward = new GameObject("Reward");
        reward.transform.SetParent(worldGo.transform, false);
        world.reward = reward.AddComponent<Reward>();

        new GameObject("Tutorial").AddComponent<TutorialObject>();

        // The prefabs are looked up by path; a lookup that yields null skips that object and the
        // build carries on.
        if (Resources.Load<GameObject>("Prefabs/Puck") is { } puck) EngineObject.Instantiate(puck, new Vector3(0f, 0f, -2.6f), Quaternion.Identity);
        if (Resources.Load<GameObject>("Prefabs/Player") is { } player) EngineObject.Instantiate(player, PLAYER_START, Quaternion.Identity);
    }

    /// <summary>Gibs land on the floor and the walls and touch nothing else.</summary>
    public static void SetUpPhysicsLayers()
    {
        // The third argument is true to ignore a pair. It is passed for each of the 32 layers,
        // false included, so a repeated call sets the same state again. GIB is among the
        // exceptions, so gibs also collide with one another.
        for (int layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(GameLayers.GIB, layer, layer != GameLayers.FLOOR && layer != GameLayers.WALL && layer != GameLayers.GIB);
    }

    /// <summary>A title over the arena, on a canvas in the indicator's plane (the pips alone read as coins).</summary>
    private static Text WorldLabel(Transform parent, string name, Vector3 position)
    {
        // The label starts empty and the caller fills it: the final stage's title at once, the
        // stage number through the indicator's stageNumberText.
        var canvas = UI.CreateWorldCanvas(name, new Vector2(700f, 150f), 110f, parent);
        canvas.transform.localPosition = position;
        var text = Widgets.Title(canvas.transform, "", new Vector2(700f, 150f), fontSize: UiStyle.TITLE, name: "Text");
        ((RectTransform)text.transform.parent!).Stretch();
        return text;
    }

    /// <summary>
    /// Builds two alternative displays under one tilted object: six pips with a stage number, and a
    /// crown with a title. Each has its own holder, so the indicator can switch a whole display
    /// through one object.
    /// </summary>
    private static StageIndicator BuildStageIndicator(Transform world)
    {
        var go = new GameObject("StageIndicator");
        go.transform.SetParent(world, false);
        go.transform.localPosition = STAGE_INDICATOR_POSITION;
        go.transform.localRotation = MathX.Euler(-30f, 0f, 0f);
        var indicator = go.AddComponent<StageIndicator>();
        indicator.litMaterial = Shapes.Lit(Shapes.Hex("#FFC845"));
        indicator.unlitMaterial = Shapes.Lit(Shapes.Hex("#FFFFFF"));
        var stages = new GameObject("Stages");
        stages.transform.SetParent(go.transform, false);
        for (int i = 0; i < 6; i++)
        {
            // The pips share the unlit material and are all created at the holder's origin; their
            // spacing is not set here. They join the list in index order.
            var pip = Shapes.Part(stages.transform, "Pip" + i, Mesh.Sphere(0.2f, 12, 8), indicator.unlitMaterial, Vector3.Zero);
            indicator.pips.Add(pip.GetComponent<MeshRenderer>()!);
        }
        var final = new GameObject("FinalStage");
        final.transform.SetParent(go.transform, false);
        // A crown: the boss stage.
        var gold = Shapes.Lit(Shapes.Hex("#FFC845"));
        Shapes.Part(final.transform, "Band", Mesh.Cylinder(10, 0.42f, 0.22f), gold, Vector3.Zero);
        for (int k = 0; k < 5; k++)
        {
            // Spikes stand 72 degrees apart on a ring of radius 0.36. k = 0 gives (0, -0.36) in x
            // and z, the side the gem is on; k = 1 gives about (0.34, -0.11).
            float a = k * MathF.Tau / 5f;
            Shapes.Part(final.transform, "Spike" + k, Shapes.Cone(0.12f, 0.32f, 6, Color.white), gold, new Vector3(MathF.Sin(a) * 0.36f, 0.1f, -MathF.Cos(a) * 0.36f));
        }
        Shapes.Part(final.transform, "Gem", Mesh.Sphere(0.09f, 8, 6), Shapes.Lit(Shapes.Hex("#E8585A")), new Vector3(0f, 0f, -0.43f));
        indicator.stageNumberText = WorldLabel(stages.transform, "StageNumber", new Vector3(0f, 0.75f, 0f));
        // The text is looked up once, in the language set when the scene is built.
        WorldLabel(final.transform, "FinalStageText", new Vector3(0f, 0.95f, 0f)).text = PelloraLocalizedText.GetLocalizedValue("finalStage");
        indicator.stageHolder = stages;
        indicator.finalStageHolder = final;
        // Comes after the assignments above, so that Hide finds the holders and the text in place.
        indicator.Hide();
        return indicator;
    }
}
