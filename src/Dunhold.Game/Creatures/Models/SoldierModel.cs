using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Creatures.Models.CharacterMaterials;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// A soldier: olive and grey camouflage, plate carrier and pack, masked face with goggles, a
/// helmet with a lamp, boots and a rifle. Built lean, as a hundred of them may walk at once.
/// Its <see cref="CharacterModel.Animator"/> is the soldier's "model".
/// </summary>
public sealed class SoldierModel : HumanoidModel
{
    /// <summary>The model object's name under the soldier's object.</summary>
    public const string ObjectName = "SoldierModel";

    /// <summary>Float: 0 standing, 0.2 running.</summary>
    public const string Speed = "Speed";

    /// <summary>Trigger: the rifle-butt strike.</summary>
    public const string Attack = "attack";

    /// <summary>Trigger: the death fall; the soldier stays down.</summary>
    public const string Die = "die";

    private static readonly ControllerCache Controllers = new();

    /// <summary>Sides of the neck's and limbs' cylinders: thin enough that six read as round, and a crowd draws a hundred sets.</summary>
    private const int LimbSides = 6;

    /// <summary>The helmet lamp's settings: a modest forward cone.</summary>
    public static readonly Vector3 LampColor = new(1f, 0.95f, 0.82f);
    public const float LampIntensity = 1.3f;
    public const float LampRange = 10f;
    public const float LampAngle = 42f;

    private SoldierModel(SceneObject root) : base(root) { }

    /// <summary>The rifle, held in the right hand; its +Z is the muzzle.</summary>
    public SceneObject Rifle { get; private set; } = null!;

    /// <summary>The glowing lens of the helmet lamp (always built).</summary>
    public SceneObject LampLens { get; private set; } = null!;

    /// <summary>The helmet lamp's spot light, or null when the soldier was built without it.</summary>
    public Light? Lamp { get; private set; }

    /// <summary>
    /// Builds a soldier under <paramref name="parent"/>, feet on the parent's origin, facing +Z.
    /// <paramref name="lampLight"/> false leaves out the lamp's light (the lens still glows), for distant soldiers.
    /// </summary>
    public static SoldierModel Build(SceneObject parent, bool lampLight = true, string name = ObjectName)
    {
        var m = new SoldierModel(parent.AddChild(name));
        m.BuildBody(lampLight);
        m.AddAnimator(Controllers, BuildController);
        return m;
    }

    /// <summary>Idle and run by "Speed"; "attack" strikes from either; "die" falls from anywhere and stays.</summary>
    private static AnimatorController BuildController(PoseTarget rest)
    {
        var c = new AnimatorController("Soldier")
            .AddParameter(Speed, AnimatorParameterType.Float)
            .AddParameter(Attack, AnimatorParameterType.Trigger)
            .AddParameter(Die, AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", ModelAnimation.ToClip(SoldierClips.Idle, rest));
        var run = c.AddState("Run", ModelAnimation.ToClip(SoldierClips.Run, rest));
        var attack = c.AddState("Attack", ModelAnimation.ToClip(SoldierClips.Attack, rest));
        var die = c.AddState("Die", ModelAnimation.ToClip(SoldierClips.Die, rest));
        c.AddAnyStateTransition(die).OnTrigger(Die);
        idle.AddTransition(attack).OnTrigger(Attack);
        run.AddTransition(attack).OnTrigger(Attack);
        idle.AddTransition(run).When(Speed, ConditionMode.Greater, 0.1f);
        run.AddTransition(idle).When(Speed, ConditionMode.Less, 0.1f);
        attack.AddTransition(idle).AfterExitTime();
        return c;
    }

    private void BuildBody(bool lampLight)
    {
        Hips = Root.Joint("Hips", new Vector3(0, 0.9f, 0));
        Hips.Block("Pelvis", Vector3.Zero, new Vector3(0.34f, 0.2f, 0.21f), CamoGrey);
        Hips.Block("Belt", new Vector3(0, 0.07f, 0), new Vector3(0.36f, 0.07f, 0.23f), CamoDark);
        Hips.Block("Pouch", new Vector3(-0.17f, 0, 0.08f), new Vector3(0.08f, 0.1f, 0.07f), CamoDark);

        Spine = Hips.Joint("Spine", new Vector3(0, 0.07f, 0));
        // A chest broader than the waist under the plate carrier, so the outline reads as a man's.
        Spine.Taper("Torso", new Vector3(0, 0.25f, 0), 0.16f, 0.215f, 0.46f, Olive, sides: LimbSides).Transform.LocalScale = new Vector3(1f, 1f, 0.58f);
        Spine.Block("Vest", new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.3f, 0.26f), CamoDark);
        Spine.Block("MagPouches", new Vector3(0, 0.24f, 0.145f), new Vector3(0.26f, 0.1f, 0.04f), Olive);
        Spine.Block("Pack", new Vector3(0, 0.3f, -0.19f), new Vector3(0.3f, 0.32f, 0.14f), CamoGrey);
        Spine.Rod("Neck", new Vector3(0, 0.52f, 0), 0.055f, 0.1f, Balaclava, sides: LimbSides);

        Head = Spine.Joint("Head", new Vector3(0, 0.53f, 0));
        Head.Ball("Mask", new Vector3(0, 0.12f, 0), 0.115f, Balaclava, new Vector3(0.9f, 1.05f, 1f), rings: 4, segments: 8);
        Head.Block("Goggles", new Vector3(0, 0.14f, 0.1f), new Vector3(0.17f, 0.045f, 0.05f), Goggles);
        Head.Ball("Helmet", new Vector3(0, 0.225f, -0.005f), 0.15f, CharacterMaterials.Helmet, new Vector3(1f, 0.72f, 1.1f), rings: 4, segments: 8);
        Head.Rod("HelmetRim", new Vector3(0, 0.19f, -0.005f), 0.158f, 0.02f, CharacterMaterials.Helmet, sides: 10);
        Head.Rod("LampHousing", new Vector3(0, 0.25f, 0.16f), 0.028f, 0.06f, Materials.Steel, new Vector3(90, 0, 0));
        LampLens = Head.Rod("LampLens", new Vector3(0, 0.25f, 0.19f), 0.022f, 0.01f, CharacterMaterials.LampLens, new Vector3(90, 0, 0));
        if (lampLight)
        {
            // Tipped a little down, to light the ground ahead.
            var lamp = Head.Joint("HelmetLamp", new Vector3(0, 0.25f, 0.2f), new Vector3(8, 0, 0));
            Lamp = lamp.AddComponent(new Light
            {
                Kind = LightKind.Spot, Color = LampColor, Intensity = LampIntensity, Range = LampRange, SpotAngle = LampAngle,
            });
        }

        AddLimbs();
        BuildRifle();
    }

    private protected override (SceneObject Upper, SceneObject Lower, SceneObject Hand) Arm(int side)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Spine.Joint("UpperArm" + s, new Vector3(0.23f * side, 0.45f, 0));
        var lower = upper.Joint("LowerArm" + s, new Vector3(0, -0.29f, 0));
        var hand = lower.Joint("Hand" + s, new Vector3(0, -0.26f, 0));
        // A padded shoulder over the top of the sleeve: the line that tells a soldier's frame at a distance.
        upper.Ball("Shoulder" + s, new Vector3(0.01f * side, -0.01f, 0), 0.078f, CamoDark, new Vector3(1.05f, 0.8f, 1f), rings: 3, segments: 6);
        SkinnedLimb.Build("Sleeve" + s, [upper, lower], 0.24f,
            [new(0, 0, 0.065f), new(0, 0.5f, 0.06f), new(0, 1, 0.052f), new(1, 1, 0.045f)], CamoGrey, LimbSides, lean: true);
        hand.Block("Glove" + s, new Vector3(0, -0.04f, 0.01f), new Vector3(0.05f, 0.09f, 0.09f), Leather);
        return (upper, lower, hand);
    }

    private protected override (SceneObject Upper, SceneObject Lower) Leg(int side)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Hips.Joint("UpperLeg" + s, new Vector3(0.1f * side, -0.03f, 0));
        var lower = upper.Joint("LowerLeg" + s, new Vector3(0, -0.42f, 0));
        var foot = lower.Joint("Foot" + s, new Vector3(0, -0.39f, 0));
        SkinnedLimb.Build("Trouser" + s, [upper, lower], 0.34f,
            [new(0, 0, 0.088f), new(0, 0.5f, 0.08f), new(0, 1, 0.066f), new(1, 1, 0.058f)], CamoGrey, LimbSides, lean: true);
        lower.Block("KneePad" + s, new Vector3(0, -0.02f, 0.06f), new Vector3(0.11f, 0.11f, 0.04f), CamoDark);
        foot.Block("Boot" + s, new Vector3(0, -0.01f, 0.04f), new Vector3(0.12f, 0.11f, 0.28f), Leather);
        return (upper, lower);
    }

    private void BuildRifle()
    {
        // Pitched so that the muzzle runs along the hand's pointing direction.
        Rifle = HandR.Joint("Rifle", new Vector3(0, -0.05f, 0.01f), new Vector3(90, 0, 0));
        Rifle.Block("Receiver", new Vector3(0, 0.03f, 0.08f), new Vector3(0.05f, 0.09f, 0.38f), GunMetal);
        Rifle.Rod("Barrel", new Vector3(0, 0.05f, 0.42f), 0.013f, 0.32f, GunMetal, new Vector3(90, 0, 0), sides: 6);
        Rifle.Block("Magazine", new Vector3(0, -0.06f, 0.14f), new Vector3(0.035f, 0.14f, 0.06f), GunMetal, new Vector3(-12, 0, 0));
        Rifle.Block("Stock", new Vector3(0, 0, -0.2f), new Vector3(0.045f, 0.11f, 0.22f), GunMetal);
        Rifle.Block("Sight", new Vector3(0, 0.095f, 0.06f), new Vector3(0.03f, 0.04f, 0.1f), GunMetal);
    }
}
