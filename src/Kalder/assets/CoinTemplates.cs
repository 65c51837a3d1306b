using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Meta;

namespace Kalder.Assets;

/// <summary>
/// The coin that pops out of blocks and rewards (an upright gold disc with a raised face and a darker rim), its
/// particle twin, and the coin button that stands on arena props.
/// </summary>
public static class CoinTemplates
{
    public const string PATH = "Prefabs/";
    public const string EMITTER = "Effects/CoinEmitter";
    public const string PROP_BUTTON = PATH + "PropRewardButton";
    public const float RADIUS = 0.17f;
    public const float THICKNESS = 0.05f;
    /// <summary>Canvas units per world unit of the prop button: its 180-unit button is about a metre wide.</summary>
    public const float PROP_BUTTON_UNITS = 180f;

    public static void Register()
    {
        Resources.RegisterFactory(PATH + "Coin", () => BuildCoin("Coin"));
        Resources.RegisterFactory(EMITTER, BuildEmitter);
        Resources.RegisterFactory(PROP_BUTTON, BuildPropButton);
    }

    /// <summary>Gold sparks that spray up and fall back, each a coin for <see cref="CoinEmitter"/>.</summary>
    public static GameObject BuildEmitter()
    {
        var root = GameObject.CreateTemplate("CoinEmitter");
        var ps = root.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.playOnAwake = false;
        ps.main.startLifetime = new MinMaxCurve(1.2f, 1.6f);
        ps.main.startSpeed = new MinMaxCurve(2.5f, 4f);
        ps.main.startSize = new MinMaxCurve(0.14f, 0.2f);
        ps.main.startColor = Shapes.Hex("#FFC629");
        ps.main.gravityModifier = 0.6f;
        ps.main.drag = 1f;
        ps.main.maxParticles = 200;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 35f;
        ps.shape.radius = 0.1f;
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.renderer.material = Shapes.Particle(false);
        root.AddComponent<CoinEmitter>();
        return root;
    }

    /// <summary>A round coin button with its amount under it, on a canvas in the world.</summary>
    public static GameObject BuildPropButton()
    {
        var root = GameObject.CreateTemplate("PropRewardButton");
        var canvas = UI.CreateWorldCanvas("Canvas", new Vector2(260f, 300f), PROP_BUTTON_UNITS, root.transform);
        var reward = root.AddComponent<CurrencyRewardButton>();
        var button = Widgets.IconButton(canvas.transform, UiIcons.COIN, ButtonKind.Primary, null, 180f, "CoinButton");
        ScreenParts.Place(button, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(180f));
        reward.button = button;
        reward.coinCenter = (RectTransform)button.transform;
        var label = Widgets.Title(canvas.transform, "+" + reward.value, new Vector2(260f, 100f), fontSize: UiStyle.HEADING, name: "Value");
        ScreenParts.Place(label.transform.parent!, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(260f, 100f));
        reward.valueText = label;
        return root;
    }

    public static GameObject BuildCoin(string name)
    {
        var root = GameObject.CreateTemplate(name);
        // coins land on the floor and bounce off walls and each other, and never touch the disc, pawns or blocks
        root.layer = GameLayers.GIB;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 0.05f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var collider = root.AddComponent<SphereCollider>();
        collider.radius = RADIUS * 0.8f;
        var t = root.transform;

        var model = Shapes.Empty(t, "Model", Vector3.Zero);
        var m = model.transform;
        var gold = Shapes.Lit(Shapes.Hex("#FFC629"));
        var shade = Shapes.Lit(Shapes.Hex("#D98E04"));
        var face = Shapes.Lit(Shapes.Hex("#FFE07A"));
        // standing on its edge, facing the camera's way: a cylinder turned about x
        Shapes.Part(m, "Rim", Mesh.Cylinder(18, RADIUS, THICKNESS), shade, Vector3.Zero, new Vector3(90f, 0f, 0f));
        Shapes.Part(m, "Body", Mesh.Cylinder(18, RADIUS * 0.86f, THICKNESS * 1.3f), gold, Vector3.Zero, new Vector3(90f, 0f, 0f));
        Shapes.Part(m, "Face", Mesh.Cylinder(12, RADIUS * 0.5f, THICKNESS * 1.6f), face, Vector3.Zero, new Vector3(90f, 0f, 0f));

        var coin = root.AddComponent<Coin>();
        coin.body = body;
        coin.model = m;
        var shadow = Shapes.Part(t, "Shadow", Mesh.Disc(RADIUS, 12), Shapes.Shadow(new Color(0f, 0f, 0f, 0.28f)), new Vector3(0f, 0.01f, 0f));
        shadow.layer = GameLayers.UNCOLORED;
        coin.shadow = shadow.AddComponent<BlobShadow>();
        coin.shadow.owner = t;
        coin.shadow.maxHeight = 3f;
        return root;
    }
}
