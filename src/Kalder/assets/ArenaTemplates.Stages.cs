/*
 * Assembles the decoration of one environment level and records the order in which its new pieces
 * appear and disappear. BuildStage starts from BuildDecoration's root, adds the construction site
 * at level 0, and adds the scaffold or landmark at the two highest levels. Scaffold and Landmark
 * both return an EnvironmentProp, which BuildStage puts into the sequences of an
 * EnvironmentUpgrade on the root. Each call builds a whole stage, so nothing is carried over from
 * the previous level's objects.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Assets;

/// <summary>
/// The decoration stages of the environments: stage 0 is the construction site, each stage adds a ring of props, the one
/// before the last puts up scaffolding where the environment's landmark stands at the last.
/// </summary>
public static partial class ArenaTemplates
{
    /// <summary>Stages per environment, the bare site included: the maximum level is one less.</summary>
    public const int STAGES = 5;
    /// <summary>Behind the far wall, where the landmark rises above the back rows.</summary>
    public static readonly Vector3 LANDMARK_SPOT = new(-0.6f, -0.32f, 13.6f);

    /// <summary>Props shown at a level (beach spots in the lagoon stay empty).</summary>
    public static int PropCount(int level) => level <= 0 ? 0 : Math.Min(PropSpots().Length, 4 + level * 4);

    public static GameObject BuildStage(World.EnvironmentType type, int level)
    {
        // The props made here are found again below by child name, "Prop" plus index, so that
        // naming must stay in step with the lookup.
        var root = BuildDecoration(type, level);
        if (level == 0)
        {
            BuildConstructionSite(root.transform, type);
            AddSiteSurroundings(root.transform, type);
        }
        var upgrade = root.AddComponent<EnvironmentUpgrade>();
        // Only props this level adds are animated. Level 2 goes from PropCount(1) = 8 to
        // PropCount(2) = 12, so Prop8 to Prop11 appear, if there are that many spots. At level 0
        // both counts are 0 and the sequence stays empty.
        int before = PropCount(level - 1);
        // An index may have no object, as with beach spots in the lagoon; the pattern skips it
        // without shifting the others.
        for (int i = before; i < PropCount(level); i++)
            if (root.transform.Find("Prop" + i)?.GetComponent<EnvironmentProp>() is { } prop)
                upgrade.appearAnimationSequence.Add(new EnvironmentUpgrade.AnimationPlayer { prop = prop });
        // With STAGES at 5, level 3 gets the scaffold and level 4 the landmark. Either is appended
        // after the props, so it comes last in the appear sequence.
        if (level == STAGES - 2)
        {
            var scaffold = Scaffold(root.transform);
            upgrade.appearAnimationSequence.Add(new EnvironmentUpgrade.AnimationPlayer { prop = scaffold });
        }
        else if (level == STAGES - 1)
        {
            // The scaffolding of the stage before comes down as the landmark goes up.
            var scaffold = Scaffold(root.transform);
            // This fresh copy stands in for the previous stage's scaffold. It starts inactive and
            // is passed on as oldProp, paired with the landmark that takes its place.
            scaffold.gameObject.SetActive(false);
            var landmark = Landmark(root.transform, type);
            upgrade.appearAnimationSequence.Add(new EnvironmentUpgrade.AnimationPlayer { oldProp = scaffold, prop = landmark });
        }
        // Inserting at the front reverses the order: Prop8, Prop9, Scaffold becomes Scaffold,
        // Prop9, Prop8. This must run after every appear entry is added, and oldProp is left out,
        // so the hidden scaffold takes no part in disappearing.
        foreach (var pair in upgrade.appearAnimationSequence)
            upgrade.disappearAnimationSequence.Insert(0, new EnvironmentUpgrade.AnimationPlayer { prop = pair.prop });
        return root;
    }

    /// <summary>
    /// It shares the landmark's spot and 1.4 scale, so one can replace the other in place. Sizes
    /// below are before scaling: the 2.4 poles end up 3.36 high.
    /// </summary>
    private static EnvironmentProp Scaffold(Transform parent)
    {
        var go = Shapes.Empty(parent, "Scaffold", LANDMARK_SPOT);
        go.transform.localScale = new Vector3(1.4f);
        var wood = Bg(Shapes.Hex("#B58A5A"));
        foreach (var (x, z) in new[] { (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f) })
            Shapes.Part(go.transform, "Pole", Mesh.Cylinder(6, 0.06f, 2.4f), wood, new Vector3(x, 1.2f, z), isStatic: true);
        // Planks sit at 0.6, 1.4 and 2.2, the last just under the pole tops.
        for (int k = 0; k < 3; k++)
            Shapes.Part(go.transform, "Plank" + k, Shapes.ShadedBox(new Vector3(1.6f, 0.06f, 1.6f), Shapes.Hex("#C9A06C")), Bg(Color.white), new Vector3(0f, 0.6f + k * 0.8f, 0f), isStatic: true);
        var prop = go.AddComponent<EnvironmentProp>();
        prop.upgradeCameraShake = true;
        return prop;
    }

    /// <summary>The environment's big prop; its coin button floats above it.</summary>
    private static EnvironmentProp Landmark(Transform parent, World.EnvironmentType type)
    {
        var go = Shapes.Empty(parent, "Landmark", LANDMARK_SPOT);
        go.transform.localScale = new Vector3(1.4f);
        var t = go.transform;
        // Height in local units, before the 1.4 scale, that the coin button is placed from. Each
        // case must set it a little above its model's highest point.
        float top;
        switch (type)
        {
            case World.EnvironmentType.Arctic:
                // The sphere is centred on the ground, so only its upper half shows, 1.2 * 0.85 =
                // 1.02 high.
                Shapes.Part(t, "Igloo", Mesh.Sphere(1.2f, 12, 8), Bg(Shapes.Hex("#F4FAFF")), new Vector3(0f, 0f, 0f), scale: new Vector3(1f, 0.85f, 1f), isStatic: true);
                Shapes.Part(t, "Door", Mesh.Sphere(0.45f, 10, 6), Bg(Shapes.Hex("#5B7FA6")), new Vector3(0f, 0.1f, -1.05f), scale: new Vector3(1f, 1f, 0.5f), isStatic: true);
                top = 1.3f;
                break;
            case World.EnvironmentType.Desert:
                Shapes.Part(t, "Pyramid", Shapes.Cone(1.6f, 2.4f, 4, Color.white), Bg(Shapes.Hex("#E8C27E")), new Vector3(0f, 0f, 0f), new Vector3(0f, 45f, 0f), isStatic: true);
                top = 2.6f;
                break;
            case World.EnvironmentType.Forest:
                Shapes.Part(t, "Cabin", Shapes.ShadedBox(new Vector3(1.6f, 1.1f, 1.3f), Shapes.Hex("#8A5A36")), Bg(Color.white), new Vector3(0f, 0.55f, 0f), isStatic: true);
                // The cone's origin is its base, so 1.1 rests it on the cabin's top and the peak
                // reaches 2.0.
                Shapes.Part(t, "Roof", Shapes.Cone(1.35f, 0.9f, 4, Color.white), Bg(Shapes.Hex("#B5452F")), new Vector3(0f, 1.1f, 0f), new Vector3(0f, 45f, 0f), isStatic: true);
                Shapes.Part(t, "Chimney", Shapes.ShadedBox(new Vector3(0.25f, 0.6f, 0.25f), Shapes.Hex("#6E6A66")), Bg(Color.white), new Vector3(0.4f, 1.6f, 0.2f), isStatic: true);
                top = 2.3f;
                break;
            case World.EnvironmentType.Beach:
                // Bands 0.6 high are centred 0.6 apart, so they stack without gaps up to 3.0 while
                // the radius narrows from 0.5 to 0.34. The lamp's underside at 2.9 sinks slightly
                // into the last one.
                for (int k = 0; k < 5; k++)
                    Shapes.Part(t, "Band" + k, Mesh.Cylinder(10, 0.5f - k * 0.04f, 0.6f), Bg(k % 2 == 0 ? Color.white : Shapes.Hex("#E8585A")), new Vector3(0f, 0.3f + k * 0.6f, 0f), isStatic: true);
                Shapes.Part(t, "Lamp", Mesh.Sphere(0.35f, 10, 8), Bg(Shapes.Hex("#FFE27A")), new Vector3(0f, 3.25f, 0f), isStatic: true);
                top = 3.7f;
                break;
            default:
                Shapes.Part(t, "Tower", Mesh.Cylinder(10, 0.55f, 2.4f), Bg(Shapes.Hex("#F3F5FA")), new Vector3(0f, 1.2f, 0f), isStatic: true);
                Shapes.Part(t, "Roof", Shapes.Cone(0.8f, 0.9f, 10, Color.white), Bg(Shapes.Hex("#5677C9")), new Vector3(0f, 2.4f, 0f), isStatic: true);
                // Unlike its neighbours this part is not static, because the EnvironmentProp added
                // below makes it sway.
                var pennant = Shapes.Part(t, "Pennant", Shapes.ShadedBox(new Vector3(0.04f, 0.35f, 0.6f), Shapes.Hex("#F2B544")), Bg(Color.white), new Vector3(0f, 3.5f, 0.3f));
                Shapes.Part(t, "Mast", Mesh.Cylinder(6, 0.04f, 0.8f), Bg(Color.white), new Vector3(0f, 3.4f, 0f), isStatic: true);
                pennant.AddComponent<EnvironmentProp>().swayDegrees = 8f;
                top = 3.9f;
                break;
        }
        // Raised 0.012 so that it does not flicker against the ground plane.
        Shapes.Part(t, "Shadow", Mesh.Disc(1.5f, 16), PropShadow, new Vector3(0.15f, 0.012f, 0.1f), isStatic: true);
        var prop = go.AddComponent<EnvironmentProp>();
        prop.upgradeCameraShake = true;
        prop.canCollecCoins = true;
        // The holder is a child of the scaled landmark, so its offset grows too: for the pyramid,
        // 2.6 + 0.5 = 3.1 becomes 4.34 above the base.
        prop.rewardButtonHolder = Shapes.Empty(t, "CoinButtonHolder", new Vector3(0f, top + 0.5f, 0f)).transform;
        return prop;
    }
}
