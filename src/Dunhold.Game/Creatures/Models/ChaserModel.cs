using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Creatures.Models.CharacterMaterials;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// The chaser: a gaunt hooded figure about 2.4 units tall in tattered dark robes that swing with its
/// stride (<see cref="RobeSway"/>), with long arms and bony hands, a deep cowl whose face is a hollow
/// of shadow with two pale eyes in it, and a burning torch in its right hand.
/// Its <see cref="CharacterModel.Animator"/> is the chaser's "model".
/// </summary>
public sealed class ChaserModel : HumanoidModel
{
    /// <summary>The model object's name under the chaser's object.</summary>
    public const string ObjectName = "VorlagModel";

    /// <summary>Float: 0 standing, 0.2 walking.</summary>
    public const string Speed = "Speed";

    /// <summary>Trigger: the torch strike.</summary>
    public const string Attack = "attack";

    /// <summary>The event of the walk at each foot contact: an operation of this name on the model object's components is called.</summary>
    public const string FootStep = ChaserClips.FootStep;

    private static readonly ControllerCache Controllers = new();

    /// <summary>The torch light's settings: a warm, restless glow that moves with the chaser.</summary>
    public static readonly Vector3 TorchColor = new(1f, 0.55f, 0.22f);
    public const float TorchIntensity = 2.4f;
    public const float TorchRange = 12f;
    /// <summary>The light's own restlessness, on top of its flaring with the flame.</summary>
    public const float TorchFlicker = 0.35f;

    private ChaserModel(SceneObject root) : base(root) { }

    /// <summary>The torch, held in the right hand.</summary>
    public SceneObject Torch { get; private set; } = null!;

    /// <summary>The burning end of the torch, where fire particles belong; it carries the flame and the light.</summary>
    public SceneObject TorchTip { get; private set; } = null!;

    /// <summary>The torch's flickering orange point light.</summary>
    public Light TorchLight { get; private set; } = null!;

    /// <summary>Builds the chaser under <paramref name="parent"/>, feet on the parent's origin, facing +Z.</summary>
    public static ChaserModel Build(SceneObject parent, string name = ObjectName)
    {
        var m = new ChaserModel(parent.AddChild(name));
        m.BuildBody();
        m.AddAnimator(Controllers, BuildController);
        return m;
    }

    /// <summary>Idle and walk by "Speed"; "attack" strikes from either, then back to idle.</summary>
    private static AnimatorController BuildController(PoseTarget rest)
    {
        var c = new AnimatorController("Vorlag")
            .AddParameter(Speed, AnimatorParameterType.Float)
            .AddParameter(Attack, AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", ModelAnimation.ToClip(ChaserClips.Idle, rest));
        var walk = c.AddState("Walk", ModelAnimation.ToClip(ChaserClips.Walk, rest));
        var attack = c.AddState("Attack", ModelAnimation.ToClip(ChaserClips.Attack, rest));
        c.AddAnyStateTransition(attack).OnTrigger(Attack);
        idle.AddTransition(walk).When(Speed, ConditionMode.Greater, 0.1f);
        walk.AddTransition(idle).When(Speed, ConditionMode.Less, 0.1f);
        attack.AddTransition(idle).AfterExitTime();
        return c;
    }

    /// <summary>Panel joints of the robe's skirt, hung in a ring from the hips.</summary>
    private const int SkirtPanels = 8;

    private void BuildBody()
    {
        var panels = new List<RobeSway.Panel>();

        Hips = Root.Joint("Hips", new Vector3(0, 1.28f, 0));
        Hips.Rod("Waist", Vector3.Zero, 0.16f, 0.22f, Robe, sides: 9).Transform.LocalScale = new Vector3(1f, 1f, 0.75f);
        Hips.Rod("RopeBelt", new Vector3(0, 0.04f, 0), 0.17f, 0.04f, TorchWrap, sides: 9).Transform.LocalScale = new Vector3(1f, 1f, 0.78f);
        // The skirt: one cloth from the waist to the ankles, folded and ragged at the hem, hung on a
        // ring of panel joints that the legs swing and the walk sets fluttering (RobeSway); each
        // fold goes with the panel nearest it, more the lower it hangs.
        var panelJoints = new SceneObject[SkirtPanels];
        for (var i = 0; i < SkirtPanels; i++)
        {
            var angle = i * MathF.Tau / SkirtPanels;
            var (sin, cos) = MathF.SinCos(angle);
            var joint = Hips.Joint("Skirt" + i, new Vector3(0.15f * sin, -0.06f, 0.12f * cos));
            var rest = Quaternion.CreateFromYawPitchRoll(angle, -11 * MathF.PI / 180, 0);
            joint.Transform.LocalRotation = rest;
            panelJoints[i] = joint;
            // Sideways from the middle, a panel belongs to that side's leg; front and back take both.
            var right = 0.5f + 0.5f * sin;
            panels.Add(new RobeSway.Panel(joint.Transform, rest, 0.85f * (1 - right), 0.85f * right, angle * 2.3f));
        }
        Skirt(panelJoints);
        Spine = Hips.Joint("Spine", new Vector3(0, 0.08f, 0), new Vector3(20, 0, 0));
        Spine.Taper("Ribs", new Vector3(0, 0.32f, 0), 0.15f, 0.19f, 0.6f, Robe, sides: 9).Transform.LocalScale = new Vector3(1f, 1f, 0.7f);
        Spine.Taper("Mantle", new Vector3(0, 0.6f, -0.01f), 0.3f, 0.12f, 0.28f, Robe, sides: 9);
        Spine.Ball("Hump", new Vector3(0, 0.54f, -0.1f), 0.18f, Robe, new Vector3(1.1f, 1f, 1f));
        Spine.Block("MantleRag1", new Vector3(-0.2f, 0.28f, -0.1f), new Vector3(0.09f, 0.34f, 0.02f), RobeRag, new Vector3(-6, 0, -8));
        Spine.Block("MantleRag2", new Vector3(0.08f, 0.26f, -0.13f), new Vector3(0.12f, 0.4f, 0.02f), RobeRag, new Vector3(-4, 0, 5));
        Spine.Block("MantleRag3", new Vector3(0.22f, 0.3f, -0.06f), new Vector3(0.08f, 0.3f, 0.02f), RobeRag, new Vector3(-3, 0, 10));

        // A deep, soft cowl: its peak and cheeks stand out past the dark inside, so the face is a
        // hollow in shadow with only the two pale eyes in it; a drape hangs from its back.
        Head = Spine.Joint("Head", new Vector3(0, 0.7f, 0.08f), new Vector3(-22, 0, 0));
        Head.Ball("HoodVoid", new Vector3(0, 0.06f, 0.02f), 0.13f, HoodVoid, new Vector3(0.95f, 1.25f, 0.65f));
        Head.Part("Hood", Vector3.Zero, HoodMesh(), Robe);
        Head.Ball("EyeL", new Vector3(-0.04f, 0.1f, 0.1f), 0.015f, ChaserEyes);
        Head.Ball("EyeR", new Vector3(0.04f, 0.1f, 0.1f), 0.015f, ChaserEyes);
        var drapeRest = Quaternion.CreateFromYawPitchRoll(0, 16 * MathF.PI / 180, 0);
        var drape = Head.Joint("HoodDrape", new Vector3(0, 0.12f, -0.2f));
        drape.Transform.LocalRotation = drapeRest;
        drape.Block("DrapeCloth", new Vector3(0, -0.2f, 0), new Vector3(0.3f, 0.42f, 0.02f), Robe);
        panels.Add(new RobeSway.Panel(drape.Transform, drapeRest, 0, 0, 0.6f));

        AddLimbs();
        BuildTorch();
        Root.AddComponent(new RobeSway { Panels = panels, LeftLeg = UpperLegL.Transform, RightLeg = UpperLegR.Transform });
    }

    /// <summary>Rows of the skirt from the waist to the hem, and folds round it (three a panel).</summary>
    private const int SkirtRows = 9, SkirtColumns = SkirtPanels * 3;

    /// <summary>The skirt's cloth on <see cref="HumanoidModel.Hips"/>, skinned to the hips at the waist and to <paramref name="panelJoints"/> below.</summary>
    private void Skirt(SceneObject[] panelJoints)
    {
        var points = new Vector3[SkirtRows * SkirtColumns];
        var skin = new SkinVertex[points.Length];
        for (var c = 0; c < SkirtColumns; c++)
        {
            var angle = c * MathF.Tau / SkirtColumns;
            var (sin, cos) = MathF.SinCos(angle);
            // A ragged hem: longer and shorter tongues of cloth round the ankles.
            var hem = -1.13f - 0.05f * MathF.Sin(angle * 3 + 1) - 0.03f * MathF.Sin(angle * 7 + 2);
            var panel = (int)MathF.Round(angle / (MathF.Tau / SkirtPanels)) % SkirtPanels;
            for (var r = 0; r < SkirtRows; r++)
            {
                var t = r / (SkirtRows - 1f);
                // Flaring from the waist, with folds that deepen towards the hem.
                var fold = 1 + t * (0.08f * MathF.Sin(angle * 8 + 0.6f) + 0.04f * MathF.Sin(angle * 13));
                var width = float.Lerp(0.17f, 0.37f, MathF.Pow(t, 0.8f)) * fold;
                var depth = float.Lerp(0.13f, 0.33f, MathF.Pow(t, 0.8f)) * fold;
                points[r * SkirtColumns + c] = new Vector3(width * sin, float.Lerp(0.02f, hem, t), depth * cos);
                var share = Math.Clamp(t / 0.4f, 0f, 1f);
                skin[r * SkirtColumns + c] = new SkinVertex(0, (byte)(1 + panel), share * share * (3 - 2 * share));
            }
        }
        var cloth = Hips.Part("SkirtCloth", Vector3.Zero, MeshBuilder.Lattice("chaser skirt", points, skin, SkirtRows, SkirtColumns, twoSided: true), Robe);
        cloth.GetComponent<MeshRenderer>()!.Bones =
            [SkinBone.Of(cloth.Transform, Hips.Transform), .. panelJoints.Select(j => SkinBone.Of(cloth.Transform, j.Transform))];
    }

    /// <summary>
    /// The cowl, in the head's space: one deep hood of cloth round the face, closed at the back of
    /// the skull, its rim standing forward past the face (furthest at the peak) and its lower edge
    /// falling onto the shoulders, so the face is a hollow with the eyes in it.
    /// </summary>
    private static Mesh HoodMesh()
    {
        // Depth (z) from the back of the skull to the rim, and the cloth's half-width and half-height there.
        ReadOnlySpan<(float Z, float Width, float Height)> rows =
        [
            (-0.25f, 0f, 0f), (-0.23f, 0.08f, 0.09f), (-0.17f, 0.16f, 0.18f), (-0.08f, 0.2f, 0.22f),
            (0.03f, 0.21f, 0.23f), (0.12f, 0.195f, 0.22f), (0.18f, 0.17f, 0.2f),
        ];
        const int columns = 18;
        var points = new Vector3[rows.Length * columns];
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < columns; c++)
            {
                var angle = c * MathF.Tau / columns;
                var (sin, cos) = MathF.SinCos(angle);
                var (z, width, height) = rows[r];
                // The peak rises and reaches forward; below the chin the cloth drops towards the chest.
                var up = MathF.Max(0, sin);
                var down = MathF.Max(0, -sin);
                var forward = r == rows.Length - 1 ? 0.07f * up * up - 0.05f * down : 0.03f * up * r / rows.Length;
                var y = 0.1f + sin * height * (sin > 0 ? 1.08f : 1.35f) + 0.04f * up * up * r / rows.Length;
                // Soft folds across the crown.
                var fold = 1 + 0.03f * MathF.Sin(angle * 5 + r) * r / rows.Length;
                points[r * columns + c] = new Vector3(cos * width * fold, y, z + forward);
            }
        return MeshBuilder.Lattice("chaser hood", points, null, rows.Length, columns, twoSided: true);
    }

    private protected override (SceneObject Upper, SceneObject Lower, SceneObject Hand) Arm(int side)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Spine.Joint("UpperArm" + s, new Vector3(0.22f * side, 0.6f, 0));
        upper.Ball("Shoulder" + s, Vector3.Zero, 0.07f, Robe);
        var lower = upper.Joint("LowerArm" + s, new Vector3(0, -0.52f, 0));
        // One loose sleeve that bends at the elbow and widens to a hanging cuff, so the arm reads as cloth over bone.
        SkinnedLimb.Build("Sleeve" + s, [upper, lower], 0.3f,
            [new(0, 0.05f, 0.085f), new(0, 0.5f, 0.074f), new(0, 1, 0.068f), new(1, 0.45f, 0.085f), new(1, 1, 0.112f, 0.1f)], Robe, 9);
        lower.Block("SleeveRag" + s, new Vector3(0.03f * side, -0.38f, -0.07f), new Vector3(0.05f, 0.17f, 0.02f), RobeRag, new Vector3(-10, 0, 0));
        lower.Rod("Wrist" + s, new Vector3(0, -0.38f, 0), 0.028f, 0.2f, DeadFlesh);
        var hand = lower.Joint("Hand" + s, new Vector3(0, -0.48f, 0));
        hand.Ball("Palm" + s, new Vector3(0, -0.05f, 0), 0.05f, DeadFlesh, new Vector3(0.45f, 1.1f, 0.85f));
        if (side < 0)
        {
            // The free hand: four long bony fingers fanned and curling towards the palm, and a thumb.
            for (var i = 0; i < 4; i++)
                hand.Taper("Finger" + s + i, new Vector3(0, -0.17f + 0.01f * Math.Abs(i - 1.5f), -0.03f + 0.02f * i), 0.006f, 0.012f, 0.16f - 0.012f * Math.Abs(i - 1.5f), DeadFlesh,
                    new Vector3(-21 + 14 * i, 0, 10 + 5 * i), sides: 5);
            hand.Taper("Thumb" + s, new Vector3(0.015f, -0.08f, 0.05f), 0.006f, 0.012f, 0.1f, DeadFlesh, new Vector3(-40, 0, 20), sides: 5);
        }
        else
        {
            // The torch hand: fingers closed round the stick.
            hand.Block("Fist" + s, new Vector3(0, -0.08f, 0.04f), new Vector3(0.05f, 0.08f, 0.06f), DeadFlesh);
        }
        return (upper, lower, hand);
    }

    private protected override (SceneObject Upper, SceneObject Lower) Leg(int side)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Hips.Joint("UpperLeg" + s, new Vector3(0.12f * side, -0.03f, 0));
        var lower = upper.Joint("LowerLeg" + s, new Vector3(0, -0.62f, 0));
        SkinnedLimb.Build("Leg" + s, [upper, lower], 0.56f,
            [new(0, 0, 0.07f), new(0, 0.5f, 0.058f), new(0, 1, 0.044f), new(1, 0.5f, 0.036f), new(1, 1, 0.03f)], DeadFlesh, 7);
        lower.Block("Foot" + s, new Vector3(0, -0.6f, 0.06f), new Vector3(0.085f, 0.05f, 0.22f), DeadFlesh);
        lower.Block("Claws" + s, new Vector3(0, -0.615f, 0.19f), new Vector3(0.09f, 0.02f, 0.05f), HoodVoid);
        return (upper, lower);
    }

    private void BuildTorch()
    {
        // The stick runs along the torch's +Y; held in the fist, it points forward and up.
        Torch = HandR.Joint("Torch", new Vector3(0, -0.08f, 0.04f), new Vector3(75, 0, 0));
        Torch.Rod("TorchStick", new Vector3(0, 0.14f, 0), 0.024f, 0.74f, Materials.Wood, sides: 6);
        Torch.Rod("TorchWrap", new Vector3(0, 0.48f, 0), 0.04f, 0.12f, TorchWrap, sides: 7);
        Torch.Rod("TorchHead", new Vector3(0, 0.565f, 0), 0.046f, 0.06f, Ember, sides: 7);
        TorchTip = Torch.Joint("TorchTip", new Vector3(0, 0.6f, 0));
        // The fire's own flames at a torch's scale: a tongue over a hot heart, off the burning head.
        var flame = TorchTip.Joint("Flame", new Vector3(0, -0.03f, 0));
        Flames.Sheet(flame, "FlameTongue", Vector3.Zero, 0.2f, 0.46f, Flames.Tongue);
        Flames.Sheet(flame, "FlameHeart", Vector3.Zero, 0.15f, 0.24f, Flames.Heart);
        var glow = flame.Joint("TorchLight", new Vector3(0, 0.15f, 0));
        TorchLight = glow.AddComponent(new Light
        {
            Kind = LightKind.Point,
            Color = TorchColor,
            Intensity = TorchIntensity,
            Range = TorchRange,
            Flicker = TorchFlicker,
        });
        flame.AddComponent(new FlameFlicker { Waver = 0.26f, Light = TorchLight, LightFollow = 1.2f });
    }
}
