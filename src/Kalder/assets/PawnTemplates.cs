/*
 * Generates the characters as data and geometry: outfit tables, the shared animator controller,
 * the skin models with their bones, and the player and opponent objects. Register ties the
 * builders to resource paths. A skin comes from BuildSkin, which sets up the bone hierarchy, lets
 * Hat add the head piece, and lists the renderers that take the team colour. The pawn templates
 * are separate from the skins: both start from PawnBody, and the player adds its aiming arrow and
 * power ring. ContentCache holds the controller and the chevron texture, so they are built once
 * per cache and then shared.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Shop;

namespace Kalder.Assets;

/// <summary>
/// The characters: chibi stick figures with a real armature (belly, chest, head, the three bones of the
/// throwing arm, the other arm, legs), their animator, the outfits and boss looks, the team colours and
/// the player and opponent templates.
/// </summary>
public static class PawnTemplates
{
    public const string PLAYER_PATH = "Prefabs/Player";
    public const string OPPONENT_PATH = "Prefabs/Opponent";
    public const string DEFAULT_OUTFIT = "Stickman";
    /// <summary>The pose of a character in its shop card, entered by name.</summary>
    public const string SHOP_IDLE_STATE = "ShopIdle";

    public static readonly Color SKIN_TONE = Shapes.Hex("#F6CFA9");
    public static readonly Color PANTS = Shapes.Hex("#3B4252");
    public static readonly Color SHOES = Shapes.Hex("#F4F4F0");
    public static readonly Color EYES = Shapes.Hex("#23262E");

    public static void Register()
    {
        // Further calls against the same content cache stop here, so the factories are registered
        // once for each cache.
        if (!ContentCache.Current.FirstRegistration(nameof(PawnTemplates))) return;
        Resources.RegisterFactory("Skins/PawnTeamSkins", () => TeamSkins());
        Resources.RegisterFactory("Skins/NeutralTeamSkin", () => NeutralTeamSkin());
        Resources.RegisterFactory("Skins/BossTeamSkin", () => BossTeamSkin());
        Resources.RegisterFactory("Skins/NeutralPuckTeamSkin", () => new TeamSkin("NeutralPuck", Shapes.Hex("#E8E4DA")));
        Resources.RegisterFactory("Skins/PawnSkins", () => PawnSkins());
        Resources.RegisterFactory("Skins/BossesSkins", () => BossSkins());
        Resources.RegisterFactory(PLAYER_PATH, () => PlayerTemplate());
        Resources.RegisterFactory(OPPONENT_PATH, () => OpponentTemplates.Template());
    }

    // ---- team colours ----

    /// <summary>The team colours, in the order the opponents take them.</summary>
    public static List<TeamSkin> TeamSkins() => new()
    {
        new TeamSkin("Blue", Shapes.Hex("#3D8BFF")),
        new TeamSkin("Green", Shapes.Hex("#3FC46A")),
        new TeamSkin("Red", Shapes.Hex("#F0554F")),
        new TeamSkin("Yellow", Shapes.Hex("#FFC233")),
        new TeamSkin("Purple", Shapes.Hex("#9B63E8")),
        new TeamSkin("Orange", Shapes.Hex("#FF8A33")),
        new TeamSkin("Pink", Shapes.Hex("#FF6FB1")),
        new TeamSkin("Teal", Shapes.Hex("#26C2B8")),
        new TeamSkin("Black", Shapes.Hex("#3A3A46")),
    };

    public static TeamSkin NeutralTeamSkin() => new("Neutral", Shapes.Hex("#C9C3B6"));
    public static TeamSkin BossTeamSkin() => new("Boss", Shapes.Hex("#D63A4A"));

    // ---- outfits ----

    private sealed record Outfit(string name, Color hair, string hat, Color accent, float headScale = 1f, float bodyScale = 1f);

    /// <summary>
    /// The name is also the key into OUTFIT_SETTINGS, and the third value picks a case in Hat. A
    /// misspelt hat gives a bare head and a misspelt name gives a skin without settings, both
    /// without an error.
    /// </summary>
    private static readonly ImmutableArray<Outfit> OUTFITS =
    [
        new(DEFAULT_OUTFIT, Shapes.Hex("#5A3B2A"), "Hair", Color.white),
        new("BullAnimal", Shapes.Hex("#7A5234"), "Horns", Shapes.Hex("#F2E6C9")),
        new("PinkGirl", Shapes.Hex("#FF8CC6"), "Bunches", Shapes.Hex("#FFFFFF")),
        new("DarkHero", Shapes.Hex("#2B2B36"), "Mask", Shapes.Hex("#FFD34D")),
        new("Footballer", Shapes.Hex("#D9A441"), "Cap", Shapes.Hex("#FFFFFF")),
        new("Surfer", Shapes.Hex("#F2D16B"), "SunHat", Shapes.Hex("#2FB8C8")),
        new("Lifeguard", Shapes.Hex("#8A5A3B"), "Shades", Shapes.Hex("#E8413C")),
        new("Soldier", Shapes.Hex("#3B2F25"), "Beret", Shapes.Hex("#5E7A3A")),
        new("Ninja", Shapes.Hex("#1F1F26"), "Bandana", Shapes.Hex("#D63A4A")),
        new("Robot", Shapes.Hex("#AEB6C4"), "Antenna", Shapes.Hex("#56E0FF"), 1.05f),
        new("Pirate", Shapes.Hex("#2E1F18"), "Tricorn", Shapes.Hex("#F2D16B")),
    ];

    /// <summary>
    /// The last two values scale head and body. Bosses get no shop settings, because BossSkins does
    /// not look them up.
    /// </summary>
    private static readonly ImmutableArray<Outfit> BOSSES =
    [
        new("BossBrute", Shapes.Hex("#4A3326"), "Crown", Shapes.Hex("#FFC845"), 1.05f, 1.2f),
        new("BossViking", Shapes.Hex("#C8812F"), "Viking", Shapes.Hex("#E8E8EE"), 1.05f, 1.25f),
        new("BossKnight", Shapes.Hex("#9AA3B5"), "Helmet", Shapes.Hex("#E8585A"), 1f, 1.2f),
    ];

    /// <summary>The characters of the three tokens: collecting this many of a token unlocks its outfit.</summary>
    public const int TOKEN_OUTFIT_PRICE = 10;

    /// <summary>How a character stands in its shop card: facing the viewer, feet near the card's foot.</summary>
    public static PuckSkin.Orientation CardPose() => new() { position = new(0f, -120f, 0f), rotation = new(8f, 180f, 0f), scale = 190f };

    /// <summary>
    /// One number describes a daily reward: a day above zero marks the outfit as daily and is kept
    /// as its reward day, while zero leaves it as an ordinary item. Each call makes a new card
    /// pose, so adjusting one outfit's pose leaves the others alone.
    /// </summary>
    private static OutfitSettings Sell(OutfitSettings.CollectionType collection, int price,
        CurrencyUI.CurrencyType currency = CurrencyUI.CurrencyType.Coins, bool secret = false, int daily = 0) => new()
    {
        collectionType = collection,
        price = price,
        currencyType = currency,
        isSecret = secret,
        isDaily = daily > 0,
        rewardDay = daily,
        shopOrientation = CardPose(),
    };

    /// <summary>
    /// Prices are counted in the currency of the entry, so the three token outfits cost 10 tokens
    /// and not 10 coins. Pirate has a price of 0 because it is given on day 9, whereas the default
    /// outfit is simply free.
    /// </summary>
    private static readonly FrozenDictionary<string, OutfitSettings> OUTFIT_SETTINGS = new Dictionary<string, OutfitSettings>
    {
        [DEFAULT_OUTFIT] = Sell(OutfitSettings.CollectionType.Sports, 0),
        ["Footballer"] = Sell(OutfitSettings.CollectionType.Sports, 400),
        ["Surfer"] = Sell(OutfitSettings.CollectionType.Summer, 500),
        ["Lifeguard"] = Sell(OutfitSettings.CollectionType.Summer, 600),
        ["Soldier"] = Sell(OutfitSettings.CollectionType.BattleSquad, 700),
        ["Ninja"] = Sell(OutfitSettings.CollectionType.BattleSquad, 800),
        ["Robot"] = Sell(OutfitSettings.CollectionType.Special, 1500, secret: true),
        ["Pirate"] = Sell(OutfitSettings.CollectionType.Special, 0, daily: 9),
        ["BullAnimal"] = Sell(OutfitSettings.CollectionType.Heroes, TOKEN_OUTFIT_PRICE, CurrencyUI.CurrencyType.BullAnimalToken),
        ["PinkGirl"] = Sell(OutfitSettings.CollectionType.Heroes, TOKEN_OUTFIT_PRICE, CurrencyUI.CurrencyType.PinkGirlToken),
        ["DarkHero"] = Sell(OutfitSettings.CollectionType.Heroes, TOKEN_OUTFIT_PRICE, CurrencyUI.CurrencyType.DarkHeroToken),
    }.ToFrozenDictionary();

    /// <summary>
    /// Builds every model anew on each call, in the order of OUTFITS; ToList makes that happen at
    /// once and not lazily on each later enumeration.
    /// </summary>
    public static List<PawnSkin> PawnSkins() => OUTFITS.Select(o =>
    {
        var skin = BuildSkin(o);
        // An outfit without an entry gets the default value here and no exception; all names now
        // in the table have one.
        skin.outfitSettings = OUTFIT_SETTINGS.GetValueOrDefault(o.name);
        return skin;
    }).ToList();

    public static List<PawnSkin> BossSkins() => BOSSES.Select(o => BuildSkin(o)).ToList();

    /// <summary>
    /// The controller is built on first use and kept in the current cache, so all skins made under
    /// that cache share a single state graph. A change to it affects every character.
    /// </summary>
    public static AnimatorController Controller() => ContentCache.Current.pawnController ??= BuildController();

    private static AnimatorController BuildController()
    {
        // Parameters come first, then the states, then the transitions that refer to both. Names
        // used in conditions have to match the parameters declared here, since they are joined by
        // text alone.
        var c = new AnimatorController("Pawn");
        // Scales the playback of the run state. It starts at 1 so that running looks normal until
        // someone sets it.
        c.AddFloat("Speed", 1f);
        c.AddFloat("SpeedX");
        c.AddFloat("SpeedZ");
        c.AddBool("Running");
        c.AddInt("EmoteId");
        foreach (var trigger in new[] { "Throw", "Death", "Revive", "Lose", "Reset", "Win", "Appear" }) c.AddTrigger(trigger);

        var idle = c.AddState("Idle", 1.6f, true, PawnRig.Idle);
        var run = c.AddState("Run", 0.5f, true, PawnRig.Run);
        run.speedParameter = "Speed";
        // Event times are fractions of the clip, as 0.75 would lie beyond a run of 0.5 seconds.
        // The steps thus fall at 0.125 and 0.375 seconds, evenly spaced when the cycle repeats.
        // Using nameof keeps the events tied to the methods when they are renamed.
        run.AddEvent(0.25f, nameof(PawnAnimator.Footstep));
        run.AddEvent(0.75f, nameof(PawnAnimator.Footstep));
        var toss = c.AddState("Throw", 0.4f, false, PawnRig.Throw);
        var death = c.AddState("Death", 0.8f, true, PawnRig.Death);
        var win = c.AddState("Win", 0.7f, true, PawnRig.Win);
        var lose = c.AddState("Lose", 1.4f, true, PawnRig.Lose);
        var revive = c.AddState("Revive", 0.45f, false, PawnRig.Revive);
        c.AddState(SHOP_IDLE_STATE, 1.8f, true, PawnRig.ShopIdle);
        // At 0.9 of a clip of 0.45 seconds, the landing comes about 0.4 seconds in, just before
        // the state blends back to idle.
        revive.AddEvent(0.9f, nameof(PawnAnimator.Landing));
        c.baseLayer.defaultState = idle;

        // Idle and run follow the Running flag. The short blend times keep the change from looking
        // like a jump without delaying the response.
        idle.AddTransition(run).When("Running").Duration(0.12f);
        run.AddTransition(idle).WhenNot("Running").Duration(0.15f);
        // A throw can begin from idle or run and from no other state, so the trigger cannot pull a
        // dead or celebrating character into a toss.
        idle.AddTransition(toss).When("Throw").Duration(0.05f);
        run.AddTransition(toss).When("Throw").Duration(0.05f);
        // The toss leaves when its clip has finished, and it goes to idle even for a runner; if
        // Running is still set, the idle transition above then takes it on to run.
        toss.AddTransition(idle).ExitTime(1f).Duration(0.1f);
        revive.AddTransition(idle).ExitTime(1f).Duration(0.1f);
        // A second Death trigger must not restart the fall of a character that is already down,
        // hence the ban on entering the state from itself.
        c.baseLayer.AddAnyStateTransition(death).When("Death").Duration(0.05f).canTransitionToSelf = false;
        c.baseLayer.AddAnyStateTransition(win).When("Win").Duration(0.15f);
        c.baseLayer.AddAnyStateTransition(lose).When("Lose").Duration(0.2f);
        c.baseLayer.AddAnyStateTransition(revive).When("Revive").Duration(0.05f);
        // Death, Win, Lose and the shop pose have no exits of their own, so Reset is what brings
        // them back to idle. Revive also ends there, but through its own clip.
        c.baseLayer.AddAnyStateTransition(idle).When("Reset").Duration(0.1f);
        return c;
    }

    private static Material Lit(Color c) => Shapes.Lit(c);

    private static PawnSkin BuildSkin(Outfit outfit)
    {
        // The bones form one chain: hips carry the legs and the belly, the belly carries the
        // chest, and the chest carries the head and both arms. Turning a bone therefore moves all
        // that hangs from it. Meshes are separate children of the bones, so they can be reshaped
        // without affecting the pose.
        var root = GameObject.CreateTemplate(outfit.name);
        var skin = root.AddComponent<PawnSkin>();
        skin.name = outfit.name;
        var rig = root.AddComponent<PawnRig>();
        var arm = root.AddComponent<PawnAnimator>();
        var animator = root.AddComponent<Animator>();
        animator.controller = Controller();
        skin.animator = animator;
        skin.pawnAnimator = arm;
        arm.ownerSkin = skin;

        // The base for every part in the team colour. The renderers that use it are collected in
        // teamMaterialPaths further down; a part given this material but left out of that list
        // would stay white.
        var team = Lit(Color.white);
        var skinMat = Lit(SKIN_TONE);
        var pants = Lit(PANTS);
        var shoes = Lit(SHOES);
        var eyes = Lit(EYES);
        var hair = Lit(outfit.hair);
        var accent = Lit(outfit.accent);
        float body = outfit.bodyScale;

        var hips = Shapes.Empty(root.transform, "Hips", new Vector3(0f, 0.38f, 0f)).transform;
        rig.hips = hips;
        // Records the hips' resting position, so it must be read after the position is set and
        // before anything animates the bone.
        rig.hipsRest = hips.localPosition;

        // Legs hang from the hips; the foot points forwards.
        Transform Leg(string name, float x)
        {
            // The bone lies at the hip joint with the meshes below it, so rotating it swings the
            // whole leg from the top.
            var leg = Shapes.Empty(hips, name, new Vector3(x, 0f, 0f)).transform;
            Shapes.Part(leg, "Thigh", Mesh.Capsule(0.065f, 0.36f, 8, 2), pants, new Vector3(0f, -0.16f, 0f));
            Shapes.Part(leg, "Shoe", Mesh.Capsule(0.07f, 0.22f, 8, 2), shoes, new Vector3(0f, -0.33f, 0.04f), new Vector3(90f, 0f, 0f));
            return leg;
        }
        // The legs are set apart by the body scale to match the wider trunk: 0.09 becomes about
        // 0.11 at a scale of 1.25. Their length and thickness do not change.
        rig.legL = Leg("Leg.L", -0.09f * body);
        rig.legR = Leg("Leg.R", 0.09f * body);

        var belly = Shapes.Empty(hips, "Belly", new Vector3(0f, 0.02f, 0f)).transform;
        rig.belly = belly;
        var shorts = Shapes.Part(belly, "Shorts", Mesh.Cylinder(10, 0.15f * body, 0.12f), pants, new Vector3(0f, 0.02f, 0f));
        var tummy = Shapes.Part(belly, "Tummy", Mesh.Sphere(0.165f * body, 12, 8), team, new Vector3(0f, 0.12f, 0f), null, new Vector3(1f, 0.9f, 0.85f));
        // Chest starts 0.16 above the belly joint, so the torso and tummy meshes overlap and no
        // gap opens when the spine bends.
        var chest = Shapes.Empty(belly, "Chest", new Vector3(0f, 0.16f, 0f)).transform;
        rig.chest = chest;
        var torso = Shapes.Part(chest, "Torso", Mesh.Capsule(0.17f * body, 0.34f, 12, 3), team, new Vector3(0f, 0.06f, 0f), null, new Vector3(1f, 1f, 0.82f));
        var collar = Shapes.Part(chest, "Collar", Mesh.Cylinder(10, 0.09f, 0.05f), skinMat, new Vector3(0f, 0.22f, 0f));
        _ = shorts; _ = collar;

        // The head: big and round, eyes in front, and the outfit's hair or hat.
        var head = Shapes.Empty(chest, "Head", new Vector3(0f, 0.24f, 0f)).transform;
        rig.head = head;
        // Scales the face and the positions of the features on it. The eyes and cheeks keep their
        // size, so a larger head has relatively smaller eyes.
        float hs = outfit.headScale;
        Shapes.Part(head, "Face", Mesh.Sphere(0.23f * hs, 16, 12), skinMat, new Vector3(0f, 0.2f * hs, 0f));
        // The eye's centre lies about 0.216 from the middle of a face of radius 0.23, so most of
        // the flattened sphere is sunk in and a shallow bulge shows.
        Shapes.Part(head, "Eye.L", Mesh.Sphere(0.034f, 8, 6), eyes, new Vector3(-0.08f * hs, 0.22f * hs, 0.2f * hs), null, new Vector3(1f, 1.35f, 0.6f));
        Shapes.Part(head, "Eye.R", Mesh.Sphere(0.034f, 8, 6), eyes, new Vector3(0.08f * hs, 0.22f * hs, 0.2f * hs), null, new Vector3(1f, 1.35f, 0.6f));
        Shapes.Part(head, "Cheek.L", Mesh.Sphere(0.03f, 6, 4), Lit(Shapes.Hex("#F5A3A0")), new Vector3(-0.14f * hs, 0.15f * hs, 0.17f * hs), null, new Vector3(1f, 0.6f, 0.4f));
        Shapes.Part(head, "Cheek.R", Mesh.Sphere(0.03f, 6, 4), Lit(Shapes.Hex("#F5A3A0")), new Vector3(0.14f * hs, 0.15f * hs, 0.17f * hs), null, new Vector3(1f, 0.6f, 0.4f));
        var headTeam = Hat(head, outfit, hs, hair, accent, team);

        // Arms: a shoulder, one stretchy arm bone, the hand at its end.
        Transform ArmChain(string side, float x, out Transform fore, out Transform hand)
        {
            // Moved outwards with the body scale so that the shoulder stays at the side of a
            // broader chest.
            var shoulder = Shapes.Empty(chest, "Arm." + side, new Vector3(x * body, 0.16f, 0f)).transform;
            // Has to remain the first child of the shoulder: the team colour loop below finds this
            // sphere with GetChild(0).
            Shapes.Part(shoulder, "Shoulder", Mesh.Sphere(0.07f, 10, 6), team, Vector3.Zero);
            fore = Shapes.Empty(shoulder, "Forearm." + side, new Vector3(0f, -0.15f, 0f)).transform;
            // The cylinder is a third long and scaled by 0.9, so 0.3 in all. Centred on a bone
            // 0.15 below the shoulder, it starts at the shoulder joint and ends 0.3 below it, just
            // short of the hand's centre at 0.32.
            Shapes.Part(fore, "Sleeve", Mesh.Cylinder(8, 0.045f, 1f / 3f), skinMat, Vector3.Zero, null, new Vector3(1f, 0.9f, 1f));
            hand = Shapes.Empty(fore, "Hand." + side, new Vector3(0f, -0.17f, 0f)).transform;
            Shapes.Part(hand, "Fist", Mesh.Sphere(0.06f, 8, 6), skinMat, Vector3.Zero);
            return shoulder;
        }
        // The left arm's inner bones are discarded because only the right arm is handed over as
        // the throwing arm.
        rig.armL = ArmChain("L", -0.2f, out _, out _);
        rig.armR = ArmChain("R", 0.2f, out var foreR, out var handR);
        // Listed from the shoulder outwards, parent before child; keep that order when changing
        // the chain.
        arm.throwArmBones = new Transform?[] { rig.armR, foreR, handR };
        arm.spineBones = new Transform?[] { belly, chest };
        arm.head = head;
        // An extra fist that hangs from the root and not from an arm bone, so it can be placed
        // freely without the pose moving it. It stays hidden until it is needed.
        var holdHand = Shapes.Part(root.transform, "HoldHand", Mesh.Sphere(0.07f, 8, 6), skinMat, Vector3.Zero);
        arm.handTransform = holdHand.transform;
        holdHand.SetActive(false);

        // Tummy, torso, the hat's team parts and the two shoulders are all recoloured through slot
        // 0, the single material each part was given. The default outfit ends up with five
        // entries; one whose hat returns no team part has four.
        foreach (var r in new[] { tummy, torso }.Concat(headTeam))
            arm.teamMaterialPaths.Add(new PawnAnimator.TeamMaterialPath { renderer = r.GetComponent<MeshRenderer>(), materialId = 0 });
        foreach (var shoulder in new[] { rig.armL, rig.armR })
            arm.teamMaterialPaths.Add(new PawnAnimator.TeamMaterialPath { renderer = shoulder!.GetChild(0).GetComponent<MeshRenderer>(), materialId = 0 });

        skin.centerPoint = Shapes.Empty(root.transform, "Center", new Vector3(0f, 0.6f, 0f)).transform;
        return skin;
    }

    /// <summary>The outfit's head piece; returns the parts that take the team colour.</summary>
    private static List<GameObject> Hat(Transform head, Outfit outfit, float hs, Material hair, Material accent, Material team)
    {
        var teamParts = new List<GameObject>();
        // Despite its name this is the centre of the face sphere and not the crown of the head.
        // The offsets below are added to it unscaled, while the sizes multiplied by hs grow with
        // the head.
        var top = new Vector3(0f, 0.2f * hs, 0f);
        // There is no default case, so an unknown hat adds nothing and returns an empty list,
        // which the caller can join without a check.
        switch (outfit.hat)
        {
            case "Hair":
                // Slightly larger than the face but flattened and moved up and back. Its front
                // reaches z 0.20 where the face reaches 0.23, so it covers the skull and leaves
                // the face free.
                Shapes.Part(head, "Hair", Mesh.Sphere(0.24f * hs, 14, 8), hair, top + new Vector3(0f, 0.05f, -0.03f), null, new Vector3(1f, 0.78f, 0.96f));
                Shapes.Part(head, "Fringe", Mesh.Sphere(0.1f * hs, 8, 6), hair, top + new Vector3(0.06f, 0.15f, 0.15f), new Vector3(0f, 0f, 20f), new Vector3(1.6f, 0.6f, 0.8f));
                teamParts.Add(Shapes.Part(head, "Headband", Mesh.Cylinder(16, 0.235f * hs, 0.05f), team, top + new Vector3(0f, 0.07f, 0f), new Vector3(-6f, 0f, 0f)));
                break;
            case "Horns":
                Shapes.Part(head, "Hair", Mesh.Sphere(0.24f * hs, 14, 8), hair, top + new Vector3(0f, 0.05f, -0.03f), null, new Vector3(1f, 0.75f, 0.96f));
                // Opposite tilts about z make the horns lean outwards. The cones are built white
                // so that the accent material alone gives their colour.
                Shapes.Part(head, "Horn.L", Shapes.Cone(0.06f, 0.2f, 8, Color.white), accent, top + new Vector3(-0.17f, 0.13f, 0f), new Vector3(0f, 0f, 40f));
                Shapes.Part(head, "Horn.R", Shapes.Cone(0.06f, 0.2f, 8, Color.white), accent, top + new Vector3(0.17f, 0.13f, 0f), new Vector3(0f, 0f, -40f));
                Shapes.Part(head, "Snout", Mesh.Sphere(0.08f, 8, 6), Lit(Shapes.Hex("#E9B99A")), top + new Vector3(0f, -0.07f, 0.2f), null, new Vector3(1.3f, 0.8f, 0.6f));
                break;
            case "Bunches":
                Shapes.Part(head, "Hair", Mesh.Sphere(0.245f * hs, 14, 8), hair, top + new Vector3(0f, 0.04f, -0.04f), null, new Vector3(1f, 0.8f, 0.96f));
                Shapes.Part(head, "Bunch.L", Mesh.Sphere(0.1f, 10, 6), hair, top + new Vector3(-0.24f, 0.02f, -0.04f));
                Shapes.Part(head, "Bunch.R", Mesh.Sphere(0.1f, 10, 6), hair, top + new Vector3(0.24f, 0.02f, -0.04f));
                teamParts.Add(Shapes.Part(head, "Bow", Mesh.Sphere(0.06f, 8, 6), team, top + new Vector3(0.12f, 0.2f, 0.05f), null, new Vector3(1.8f, 1f, 0.8f)));
                break;
            case "Mask":
                Shapes.Part(head, "Hood", Mesh.Sphere(0.245f * hs, 14, 8), hair, top + new Vector3(0f, 0.02f, -0.03f), null, new Vector3(1f, 0.9f, 0.98f));
                Shapes.Part(head, "Visor", Mesh.Box(0.3f, 0.07f, 0.05f), accent, top + new Vector3(0f, 0.03f, 0.2f));
                teamParts.Add(Shapes.Part(head, "Crest", Shapes.Cone(0.05f, 0.16f, 6, Color.white), team, top + new Vector3(0f, 0.2f, 0f)));
                break;
            case "Cap":
                Shapes.Part(head, "Hair", Mesh.Sphere(0.24f * hs, 14, 8), hair, top + new Vector3(0f, 0.02f, -0.04f), null, new Vector3(1f, 0.7f, 0.96f));
                teamParts.Add(Shapes.Part(head, "Cap", Mesh.Sphere(0.245f * hs, 14, 8), team, top + new Vector3(0f, 0.07f, 0f), null, new Vector3(1f, 0.62f, 1f)));
                Shapes.Part(head, "Peak", Mesh.Cylinder(14, 0.14f, 0.025f), accent, top + new Vector3(0f, 0.1f, 0.2f), null, new Vector3(1f, 1f, 0.75f));
                break;
            case "SunHat":
                Shapes.Part(head, "Hair", Mesh.Sphere(0.245f * hs, 14, 8), hair, top + new Vector3(0f, 0.0f, -0.05f), null, new Vector3(1.05f, 0.85f, 1f));
                Shapes.Part(head, "Brim", Mesh.Cylinder(20, 0.4f, 0.025f), Lit(Shapes.Hex("#F6E7B0")), top + new Vector3(0f, 0.14f, 0f), new Vector3(-8f, 0f, 0f));
                Shapes.Part(head, "Crown", Mesh.Cylinder(14, 0.19f, 0.12f), Lit(Shapes.Hex("#F6E7B0")), top + new Vector3(0f, 0.2f, 0f));
                // Only 0.005 wider than the crown of the hat, enough for the ribbon to show around
                // it.
                teamParts.Add(Shapes.Part(head, "Ribbon", Mesh.Cylinder(14, 0.195f, 0.035f), team, top + new Vector3(0f, 0.17f, 0f)));
                Shapes.Part(head, "Flower", Mesh.Sphere(0.045f, 8, 6), accent, top + new Vector3(0.17f, 0.18f, 0.07f));
                break;
            case "Shades":
                Shapes.Part(head, "Hair", Mesh.Sphere(0.24f * hs, 14, 8), hair, top + new Vector3(0f, 0.06f, -0.03f), null, new Vector3(1f, 0.7f, 0.96f));
                Shapes.Part(head, "Lens.L", Mesh.Box(0.11f, 0.06f, 0.03f), Lit(EYES), top + new Vector3(-0.075f, 0.03f, 0.21f));
                Shapes.Part(head, "Lens.R", Mesh.Box(0.11f, 0.06f, 0.03f), Lit(EYES), top + new Vector3(0.075f, 0.03f, 0.21f));
                Shapes.Part(head, "Whistle", Mesh.Sphere(0.035f, 8, 6), accent, top + new Vector3(0f, -0.27f, 0.17f));
                teamParts.Add(Shapes.Part(head, "Cap", Mesh.Cylinder(14, 0.2f, 0.05f), team, top + new Vector3(0f, 0.19f, 0f)));
                break;
            case "Beret":
                Shapes.Part(head, "Hair", Mesh.Sphere(0.24f * hs, 14, 8), hair, top + new Vector3(0f, 0.02f, -0.04f), null, new Vector3(1f, 0.7f, 0.96f));
                Shapes.Part(head, "Beret", Mesh.Sphere(0.25f * hs, 14, 8), accent, top + new Vector3(-0.04f, 0.14f, 0f), new Vector3(0f, 0f, 12f), new Vector3(1.05f, 0.4f, 1f));
                Shapes.Part(head, "Badge", Mesh.Sphere(0.03f, 6, 4), Lit(Shapes.Hex("#FFC93C")), top + new Vector3(0.1f, 0.14f, 0.19f));
                teamParts.Add(Shapes.Part(head, "Stripe.L", Mesh.Box(0.05f, 0.015f, 0.02f), team, top + new Vector3(-0.12f, 0.02f, 0.21f)));
                break;
            case "Bandana":
                Shapes.Part(head, "Hood", Mesh.Sphere(0.248f * hs, 14, 8), hair, top + new Vector3(0f, 0.0f, -0.01f), null, new Vector3(1f, 1f, 1f));
                Shapes.Part(head, "EyeSlit", Mesh.Box(0.3f, 0.08f, 0.04f), Lit(SKIN_TONE), top + new Vector3(0f, 0.03f, 0.215f));
                teamParts.Add(Shapes.Part(head, "Band", Mesh.Cylinder(16, 0.255f * hs, 0.05f), team, top + new Vector3(0f, 0.12f, 0f)));
                Shapes.Part(head, "Tail.L", Mesh.Box(0.04f, 0.02f, 0.18f), accent, top + new Vector3(-0.05f, 0.1f, -0.3f), new Vector3(20f, 15f, 0f));
                Shapes.Part(head, "Tail.R", Mesh.Box(0.04f, 0.02f, 0.18f), accent, top + new Vector3(0.05f, 0.08f, -0.3f), new Vector3(30f, -15f, 0f));
                break;
            case "Antenna":
                Shapes.Part(head, "Helm", Mesh.Box(0.44f * hs, 0.4f * hs, 0.42f * hs), hair, top + new Vector3(0f, 0.02f, 0f));
                // The front of the robot's head is layered: the helm ends at z 0.2205 at its head
                // scale of 1.05, the screen at 0.225 and the eyes at 0.237. Each layer has to stay
                // ahead of the one before to be seen.
                Shapes.Part(head, "Screen", Mesh.Box(0.32f, 0.16f, 0.02f), Lit(Shapes.Hex("#1B2233")), top + new Vector3(0f, 0.02f, 0.215f));
                // This shares its name with the eye on the face, so the head has two children
                // called Eye.L and a search by name is ambiguous.
                Shapes.Part(head, "Eye.L", Mesh.Box(0.06f, 0.04f, 0.02f), accent, top + new Vector3(-0.07f, 0.03f, 0.227f));
                Shapes.Part(head, "Eye.R", Mesh.Box(0.06f, 0.04f, 0.02f), accent, top + new Vector3(0.07f, 0.03f, 0.227f));
                Shapes.Part(head, "Mast", Mesh.Cylinder(6, 0.012f, 0.16f), hair, top + new Vector3(0f, 0.3f, 0f));
                teamParts.Add(Shapes.Part(head, "Tip", Mesh.Sphere(0.04f, 8, 6), team, top + new Vector3(0f, 0.39f, 0f)));
                break;
            case "Tricorn":
                Shapes.Part(head, "Hair", Mesh.Sphere(0.24f * hs, 14, 8), hair, top + new Vector3(0f, 0.02f, -0.04f), null, new Vector3(1f, 0.7f, 0.96f));
                Shapes.Part(head, "Hat", Shapes.Cone(0.3f, 0.2f, 3, Color.white), Lit(Shapes.Hex("#26201C")), top + new Vector3(0f, 0.14f, 0f), new Vector3(0f, 180f, 0f), new Vector3(1f, 1f, 0.8f));
                // Three sides, the same half turn and the same squeeze along z as the hat above
                // it, so the trim follows the hat's corners. Change both together.
                teamParts.Add(Shapes.Part(head, "Trim", Mesh.Cylinder(3, 0.29f, 0.02f), team, top + new Vector3(0f, 0.14f, 0f), new Vector3(0f, 180f, 0f), new Vector3(1f, 1f, 0.8f)));
                Shapes.Part(head, "Patch", Mesh.Cylinder(10, 0.05f, 0.02f), Lit(EYES), top + new Vector3(0.08f, 0.02f, 0.205f), new Vector3(90f, 0f, 0f));
                Shapes.Part(head, "Earring", Mesh.Sphere(0.025f, 6, 4), accent, top + new Vector3(-0.23f, -0.1f, 0f));
                break;
            case "Crown":
                Shapes.Part(head, "Hair", Mesh.Sphere(0.24f * hs, 14, 8), hair, top + new Vector3(0f, 0.05f, -0.03f), null, new Vector3(1f, 0.75f, 0.96f));
                Shapes.Part(head, "Band", Mesh.Cylinder(12, 0.16f, 0.09f), accent, top + new Vector3(0f, 0.22f, 0f));
                for (int k = 0; k < 5; k++)
                {
                    // Five spikes stand 72 degrees apart, the first at the front. Their circle of
                    // 0.13 lies within the band's radius of 0.16, so their feet are held by the
                    // band.
                    float a = k * MathF.Tau / 5f;
                    Shapes.Part(head, "Spike" + k, Shapes.Cone(0.045f, 0.12f, 6, Color.white), accent, top + new Vector3(MathF.Sin(a) * 0.13f, 0.26f, MathF.Cos(a) * 0.13f));
                }
                Shapes.Part(head, "Brow", Mesh.Box(0.26f, 0.04f, 0.04f), Lit(EYES), top + new Vector3(0f, 0.08f, 0.2f), new Vector3(0f, 0f, 0f));
                break;
            case "Viking":
                // Nothing in this case is added to teamParts, so the team colour shows on the
                // trunk and shoulders alone. The same goes for the horns and the crown.
                Shapes.Part(head, "Beard", Mesh.Sphere(0.16f, 10, 6), hair, top + new Vector3(0f, -0.14f, 0.12f), null, new Vector3(1.2f, 1f, 0.8f));
                Shapes.Part(head, "Helm", Mesh.Sphere(0.25f * hs, 14, 8), accent, top + new Vector3(0f, 0.07f, -0.02f), null, new Vector3(1f, 0.7f, 1f));
                Shapes.Part(head, "Horn.L", Shapes.Cone(0.06f, 0.24f, 8, Color.white), Lit(Shapes.Hex("#F6EEDC")), top + new Vector3(-0.22f, 0.12f, 0f), new Vector3(0f, 0f, 55f));
                Shapes.Part(head, "Horn.R", Shapes.Cone(0.06f, 0.24f, 8, Color.white), Lit(Shapes.Hex("#F6EEDC")), top + new Vector3(0.22f, 0.12f, 0f), new Vector3(0f, 0f, -55f));
                break;
            case "Helmet":
                Shapes.Part(head, "Helm", Mesh.Sphere(0.255f * hs, 14, 8), hair, top + new Vector3(0f, 0.03f, -0.01f), null, new Vector3(1f, 0.95f, 1f));
                Shapes.Part(head, "Slit", Mesh.Box(0.28f, 0.045f, 0.05f), Lit(EYES), top + new Vector3(0f, 0.03f, 0.23f));
                teamParts.Add(Shapes.Part(head, "Plume", Mesh.Sphere(0.08f, 8, 6), team, top + new Vector3(0f, 0.28f, -0.05f), null, new Vector3(0.6f, 1.2f, 1.8f)));
                Shapes.Part(head, "PlumeTip", Mesh.Sphere(0.05f, 6, 4), accent, top + new Vector3(0f, 0.36f, -0.12f));
                break;
        }
        return teamParts;
    }

    // ---- the pawn objects ----

    /// <summary>The shared parts of both pawn templates: body, collider, shadow.</summary>
    public static GameObject PawnBody(string name)
    {
        var root = GameObject.CreateTemplate(name);
        root.layer = GameLayers.PAWN;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = 1f;
        body.drag = 0f;
        body.angularDrag = 0.5f;
        // These limits, like the lack of gravity, matter once the body is made non-kinematic: it
        // can then be pushed across the floor but neither rises, sinks nor tips over.
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.1f;
        // Half of the height, so the capsule stands on the origin and spans y 0 to 1.1.
        capsule.center = new Vector3(0f, 0.55f, 0f);
        // Both templates find this child by the name "Shadow". If it were renamed, their null-safe
        // lookup would leave shadowRenderer empty without an error.
        var shadow = Shapes.Part(root.transform, "Shadow", Mesh.Plane(0.75f, 0.75f), Shapes.Shadow(new Color(0.05f, 0.07f, 0.15f, 0.35f)), new Vector3(0f, 0.012f, 0f));
        shadow.layer = GameLayers.UNCOLORED;
        return root;
    }

    public static GameObject PlayerTemplate()
    {
        var root = PawnBody("Player");
        var player = root.AddComponent<Player>();
        player.team = TeamType.Player;
        player.shadowRenderer = root.transform.Find("Shadow")?.GetComponent<MeshRenderer>();

        // The aiming arrow: the throw's path in chevrons, a ring where the disc meets a wall or block, the bounce off a wall.
        var arrow = Shapes.Empty(root.transform, "AimArrow", Vector3.Zero);
        var aim = arrow.AddComponent<AimLine>();
        // An end opacity of 1 keeps the main path evenly visible, while the bounce is given 0 and
        // fades out along its length.
        aim.line = Shapes.Part(arrow.transform, "Line", Strip(1f), AimMaterial("AimLine", 0.9f), Vector3.Zero).GetComponent<MeshRenderer>();
        aim.bounce = Shapes.Part(arrow.transform, "Bounce", Strip(0f), AimMaterial("AimBounce", 0.8f), Vector3.Zero).GetComponent<MeshRenderer>();
        // Sized from the disc's own collider radius, so the mark shows the room the disc really
        // takes up and follows any change to it.
        aim.mark = Shapes.Part(arrow.transform, "Mark", ImpactMark(DiscTemplates.COLLIDER_RADIUS), AimMaterial(null, 1f), Vector3.Zero).GetComponent<MeshRenderer>();
        // Must run after all the arrow's parts exist, since a layer applies to one object and is
        // not inherited. The search covers the arrow itself as well as its children.
        foreach (var t in arrow.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = GameLayers.UNCOLORED;
        arrow.SetActive(false);
        player.aimArrow = arrow.transform;

        // The power ring: a flat ring whose cut-off shows the powershot charge.
        var ringMat = new Material(Shader.unlit, Shapes.Hex("#FFE066")) { name = "PowerRing", doubleSided = true };
        // Starts the cut-off at its lowest value; the charge is shown by changing it on this
        // material.
        ringMat.SetFloat(Material.CUTOFF, 0f);
        // The mesh stands upright facing -z, and the quarter turn about x lays it on the floor
        // facing up, just above the ground.
        var ring = Shapes.Part(root.transform, "PowerRing", UprightRing(0.42f, 0.52f, 40), ringMat, new Vector3(0f, 0.02f, 0f), new Vector3(90f, 0f, 0f));
        ring.layer = GameLayers.UNCOLORED;
        player.powerCircleRenderer = ring.GetComponent<MeshRenderer>();
        return root;
    }

    /// <summary>A ring in the x–y plane (facing −z) whose u runs once around it.</summary>
    private static Mesh UprightRing(float inner, float outer, int segments)
    {
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var n = new List<Vector3>(); var t = new List<int>();
        // Runs one step past the last segment, so 40 segments make 41 pairs of vertices. The first
        // and last pair share a place but have u 0 and 1; if they were one pair, the last segment
        // would run u backwards through the whole range.
        for (int i = 0; i <= segments; i++)
        {
            // Sine is used for x and cosine for y, so the ring starts at the top and runs towards
            // +x. With 40 segments, step 10 lies at +x with u 0.25.
            float a = MathF.Tau * i / segments, c = MathF.Sin(a), s = MathF.Cos(a), u = (float)i / segments;
            v.Add(new Vector3(c * inner, s * inner, 0f)); uv.Add(new Vector2(u, 0f)); n.Add(-Vector3.UnitZ);
            v.Add(new Vector3(c * outer, s * outer, 0f)); uv.Add(new Vector2(u, 1f)); n.Add(-Vector3.UnitZ);
        }
        for (int i = 0; i < segments; i++)
        {
            // Each step adds an inner and then an outer vertex, so segment i starts at index 2i.
            // Its two triangles use that pair and the next; for the first segment they are 0, 1, 2
            // and 1, 3, 2.
            int a = 2 * i;
            t.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        return Mesh.Custom(v.ToArray(), t.ToArray(), n.ToArray(), uv.ToArray(), name: "PowerRing");
    }

    /// <summary>A unit strip on the floor from z 0 to 1, its opacity falling from 1 to <paramref name="endAlpha"/>.</summary>
    private static Mesh Strip(float endAlpha)
    {
        // One unit wide around x 0 and one unit long from the origin, so scaling x and z gives the
        // width and length directly while the near end stays in place.
        var v = new[] { new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(-0.5f, 0f, 1f), new Vector3(0.5f, 0f, 1f) };
        var uv = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f) };
        var end = new Color(1f, 1f, 1f, endAlpha);
        var colors = new[] { Color.white, Color.white, end, end };
        // Both triangles are wound to face up, in agreement with the normals. Changing the order
        // of the indices would turn the strip towards the floor.
        return Mesh.Custom(v, new[] { 0, 2, 1, 1, 2, 3 }, new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, uv, colors, "AimStrip");
    }

    /// <summary>Where the disc will touch: a white ring of its size with a dark rim, readable on every floor.</summary>
    private static Mesh ImpactMark(float radius)
    {
        // The white ring is 0.03 narrower than the dark one on the inside and on the outside,
        // which leaves an even rim on both. It is raised by 0.004 so that it covers the dark ring
        // without flickering. The radius has to exceed 0.11, or the inner edge would go below
        // zero.
        var dark = new Color(0.055f, 0.165f, 0.278f, 0.55f);
        return Mesh.Combine(new[]
        {
            new CombineInstance(Mesh.Ring(radius - 0.11f, radius + 0.05f, 32), Matrix4x4.Identity, dark),
            new CombineInstance(Mesh.Ring(radius - 0.08f, radius + 0.02f, 32), Matrix4x4.CreateTranslation(0f, 0.004f, 0f), new Color(1f, 1f, 1f, 0.95f)),
            new CombineInstance(Mesh.Disc(radius - 0.11f, 32), Matrix4x4.Identity, new Color(1f, 1f, 1f, 0.22f)),
        }, "AimMark");
    }

    /// <summary>
    /// The name does not select an image: any non-null name gives the material the chevrons, and
    /// null gives a plain one called AimMark. The opacity here combines with that of the mesh's
    /// vertex colours.
    /// </summary>
    private static Material AimMaterial(string? textureName, float alpha)
    {
        var m = new Material(Shader.unlit, new Color(1f, 1f, 1f, alpha)) { name = textureName ?? "AimMark", renderQueue = 3000 };
        m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        if (textureName != null) m.mainTexture = Chevrons();
        return m;
    }

    /// <summary>One chevron pointing along +v, white with a dark edge, on a clear tile that repeats along the strip.</summary>
    private static Texture2D Chevrons()
    {
        var cache = ContentCache.Current;
        if (cache.aimChevrons != null) return cache.aimChevrons;
        // Stored in the cache in the same step as it is created, so the line and the bounce share
        // one texture. PaintChevron is passed as a method and has to return exactly 64 by 64
        // colours.
        var chevrons = cache.aimChevrons = Texture2D.Deferred(64, 64, PaintChevron);
        chevrons.name = "AimChevron";
        chevrons.mipmaps = true;
        chevrons.filterMode = FilterMode.Trilinear;
        return chevrons;
    }

    private static Color[] PaintChevron()
    {
        // Must equal the size given in Chevrons, since the result is a flat array of N * N
        // colours, one row after another.
        const int N = 64;
        var p = new Color[N * N];
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // distance to the chevron's centre line: two arms meeting at the tip (u 0.5, v 0.7)
                float u = (x + 0.5f) / N, v = (y + 0.5f) / N;
                float arm = MathF.Abs(u - 0.5f);
                // The centre line is v = 0.7 - 0.9 * arm. The vertical distance to it is
                // multiplied by 0.74, which is 1 / sqrt(1 + 0.81), the factor that makes it
                // perpendicular to the sloping arm, so the stroke is equally thick all along. At u
                // 0.5 and v 0.6 this gives 0.074, within the white part.
                float d = MathF.Abs((v - (0.7f - 0.9f * arm))) * 0.74f;
                if (arm > 0.42f) d = MathF.Max(d, (arm - 0.42f) * 1.2f);
                // White is full up to a distance of 0.1 and gone at 0.13.
                float white = 1f - Mathf.SmoothStep01((d - 0.1f) / 0.03f);
                // The dark edge is full up to 0.14 and gone at 0.17. Since the white covers its
                // inner part, a rim is left around the chevron, and the soft steps of 0.03 smooth
                // both borders.
                float edge = 1f - Mathf.SmoothStep01((d - 0.14f) / 0.03f);
                // a faint lane under the chevrons, so the path reads as one line
                float lane = 0.16f * (1f - Mathf.SmoothStep01((MathF.Abs(u - 0.5f) - 0.26f) / 0.06f));
                // The lane has its full opacity of 0.16 up to 0.26 from the middle and fades to
                // nothing at 0.32, so the outer sides of the tile are clear apart from the
                // chevron's arms.
                var under = new Color(1f, 1f, 1f, lane);
                var rim = new Color(0.055f, 0.165f, 0.278f, 0.6f);
                // Mixed from back to front: lane, then rim, then white, so the white wins wherever
                // the masks overlap.
                var c = Color.Lerp(Color.Lerp(under, rim, edge), Color.white, white);
                p[y * N + x] = c;
            }
        return p;
    }
}

/// <summary>The opponent template and the helper the formation templates use to place opponents.</summary>
public static class OpponentTemplates
{
    /// <summary>
    /// Shares its body, collider and shadow with the player through PawnBody. The half turn makes
    /// it look along -z, opposite to an unrotated player.
    /// </summary>
    public static GameObject Template()
    {
        var root = PawnTemplates.PawnBody("Opponent");
        var opponent = root.AddComponent<Opponent>();
        opponent.team = TeamType.Opponent;
        opponent.shadowRenderer = root.transform.Find("Shadow")?.GetComponent<MeshRenderer>();
        root.transform.localRotation = MathX.Yaw(180f);
        return root;
    }

    /// <summary>Adds one opponent under a formation template at a local position; a boss stands a little taller.</summary>
    public static Opponent AddOpponent(Transform parent, Vector3 localPos, bool boss)
    {
        // If loading by path yields null, the template is built directly, so this also works
        // before Register has run.
        var template = Resources.Load<GameObject>(PawnTemplates.OPPONENT_PATH) ?? Template();
        var go = EngineObject.Instantiate(template, parent);
        go.name = boss ? "Boss" : "Opponent";
        // Set after the object has been placed under its parent, so the position is relative to
        // the formation and moves with it.
        go.transform.localPosition = localPos;
        go.transform.localRotation = MathX.Yaw(180f);
        var opponent = go.GetComponent<Opponent>()!;
        // In this method a boss differs by its name and this flag alone; the scale is left as the
        // template has it.
        opponent.isBoss = boss;
        return opponent;
    }
}
