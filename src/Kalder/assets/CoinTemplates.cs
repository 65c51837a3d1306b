using System.Numerics;
using Kalder.Engine;

namespace Kalder;

/// <summary>The coin that pops out of blocks and rewards: an upright gold disc with a raised face and a darker rim.</summary>
public static class CoinTemplates
{
    public const string PATH = "Prefabs/";
    public const float RADIUS = 0.17f;
    public const float THICKNESS = 0.05f;

    public static void Register() => Resources.RegisterFactory(PATH + "Coin", () => BuildCoin("Coin"));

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
