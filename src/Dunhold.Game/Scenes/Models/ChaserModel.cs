using System.Numerics;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Scenes.Models.CharacterMaterials;

namespace Dunhold.Game.Scenes.Models;

/// <summary>
/// The chaser: a gaunt hooded figure about 2.4 units tall in tattered dark robes, with long arms,
/// two pale eyes in the dark of its hood and a burning torch in its right hand.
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
    public const float TorchFlicker = 0.5f;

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

    private void BuildBody()
    {
        Hips = Root.Joint("Hips", new Vector3(0, 1.28f, 0));
        Hips.Block("Waist", Vector3.Zero, new Vector3(0.32f, 0.22f, 0.22f), Robe);
        Hips.Taper("RobeSkirt", new Vector3(0, -0.18f, 0), 0.3f, 0.19f, 0.42f, Robe, sides: 9);
        Hips.Rod("RopeBelt", new Vector3(0, 0.04f, 0), 0.2f, 0.04f, TorchWrap, sides: 9);
        Hips.Block("RobeFront", new Vector3(0, -0.52f, 0.17f), new Vector3(0.2f, 1f, 0.02f), Robe, new Vector3(-4, 0, 0));
        Hips.Block("RobeBack", new Vector3(0, -0.55f, -0.17f), new Vector3(0.26f, 1.06f, 0.02f), RobeRag, new Vector3(5, 0, 0));

        Spine = Hips.Joint("Spine", new Vector3(0, 0.08f, 0), new Vector3(20, 0, 0));
        Spine.Block("Ribs", new Vector3(0, 0.32f, 0), new Vector3(0.3f, 0.6f, 0.2f), Robe);
        Spine.Taper("Mantle", new Vector3(0, 0.6f, -0.01f), 0.3f, 0.12f, 0.28f, Robe, sides: 9);
        Spine.Ball("Hump", new Vector3(0, 0.54f, -0.1f), 0.18f, Robe, new Vector3(1.1f, 1f, 1f));
        Spine.Block("MantleRag1", new Vector3(-0.2f, 0.28f, -0.1f), new Vector3(0.09f, 0.34f, 0.02f), RobeRag, new Vector3(-6, 0, -8));
        Spine.Block("MantleRag2", new Vector3(0.08f, 0.26f, -0.13f), new Vector3(0.12f, 0.4f, 0.02f), RobeRag, new Vector3(-4, 0, 5));
        Spine.Block("MantleRag3", new Vector3(0.22f, 0.3f, -0.06f), new Vector3(0.08f, 0.3f, 0.02f), RobeRag, new Vector3(-3, 0, 10));

        Head = Spine.Joint("Head", new Vector3(0, 0.7f, 0.08f), new Vector3(-22, 0, 0));
        Head.Taper("Hood", new Vector3(0, 0.2f, -0.06f), 0.2f, 0.03f, 0.44f, Robe, new Vector3(-22, 0, 0), sides: 9);
        Head.Ball("HoodBack", new Vector3(0, 0.1f, -0.03f), 0.19f, Robe, new Vector3(1f, 1.1f, 1.1f));
        Head.Ball("HoodVoid", new Vector3(0, 0.08f, 0.158f), 0.13f, HoodVoid, new Vector3(1f, 1.2f, 0.28f));
        // The cowl's brim and side flaps frame the dark of the hood, so it reads as deep.
        Head.Block("HoodBrim", new Vector3(0, 0.215f, 0.15f), new Vector3(0.27f, 0.05f, 0.12f), Robe, new Vector3(24, 0, 0));
        Head.Block("HoodFlapL", new Vector3(-0.125f, 0.06f, 0.16f), new Vector3(0.045f, 0.3f, 0.11f), Robe, new Vector3(0, -14, -4));
        Head.Block("HoodFlapR", new Vector3(0.125f, 0.06f, 0.16f), new Vector3(0.045f, 0.3f, 0.11f), Robe, new Vector3(0, 14, 4));
        Head.Ball("EyeL", new Vector3(-0.042f, 0.1f, 0.19f), 0.016f, ChaserEyes);
        Head.Ball("EyeR", new Vector3(0.042f, 0.1f, 0.19f), 0.016f, ChaserEyes);

        AddLimbs();
        BuildTorch();
    }

    private protected override (SceneObject Upper, SceneObject Lower, SceneObject Hand) Arm(int side)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Spine.Joint("UpperArm" + s, new Vector3(0.22f * side, 0.6f, 0));
        upper.Ball("Shoulder" + s, Vector3.Zero, 0.07f, Robe);
        upper.Rod("UpperSleeve" + s, new Vector3(0, -0.26f, 0), 0.05f, 0.5f, Robe);
        var lower = upper.Joint("LowerArm" + s, new Vector3(0, -0.52f, 0));
        lower.Taper("Sleeve" + s, new Vector3(0, -0.16f, 0), 0.1f, 0.05f, 0.36f, Robe, new Vector3(180, 0, 0));
        lower.Block("SleeveRag" + s, new Vector3(0.03f * side, -0.38f, -0.07f), new Vector3(0.05f, 0.17f, 0.02f), RobeRag, new Vector3(-10, 0, 0));
        lower.Rod("Wrist" + s, new Vector3(0, -0.38f, 0), 0.028f, 0.2f, DeadFlesh);
        var hand = lower.Joint("Hand" + s, new Vector3(0, -0.48f, 0));
        hand.Block("Palm" + s, new Vector3(0, -0.05f, 0), new Vector3(0.04f, 0.1f, 0.08f), DeadFlesh);
        if (side < 0)
        {
            // The free hand: long bony fingers, slightly curled.
            for (var i = 0; i < 3; i++)
                hand.Block("Finger" + s + i, new Vector3(0, -0.17f, -0.028f + 0.028f * i), new Vector3(0.015f, 0.16f, 0.015f), DeadFlesh,
                    new Vector3(-12 + 4 * i, 0, 0));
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
        upper.Rod("Thigh" + s, new Vector3(0, -0.31f, 0), 0.06f, 0.62f, Robe);
        upper.Taper("RobePanel" + s, new Vector3(0.03f * side, -0.5f, 0), 0.2f, 0.15f, 0.9f, Robe, sides: 7);
        upper.Block("HemRag" + s + "0", new Vector3(0.1f * side, -1.02f, 0.12f), new Vector3(0.08f, 0.22f, 0.02f), RobeRag, new Vector3(-8, 0, 6 * side));
        upper.Block("HemRag" + s + "1", new Vector3(-0.06f * side, -0.99f, 0.16f), new Vector3(0.07f, 0.16f, 0.02f), RobeRag, new Vector3(-10, 0, -4 * side));
        upper.Block("HemRag" + s + "2", new Vector3(0.04f * side, -1.04f, -0.16f), new Vector3(0.1f, 0.26f, 0.02f), RobeRag, new Vector3(8, 0, 3 * side));
        var lower = upper.Joint("LowerLeg" + s, new Vector3(0, -0.62f, 0));
        lower.Rod("Shin" + s, new Vector3(0, -0.29f, 0), 0.038f, 0.58f, DeadFlesh);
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
        var flame = TorchTip.Joint("Flame", Vector3.Zero);
        flame.Taper("FlameOuter", new Vector3(0, 0.13f, 0), 0.075f, 0, 0.3f, FlameOuter, sides: 7);
        flame.Taper("FlameCore", new Vector3(0, 0.08f, 0), 0.045f, 0, 0.18f, FlameCore, sides: 6);
        flame.Taper("FlameLick", new Vector3(0.035f, 0.11f, 0.02f), 0.03f, 0, 0.16f, FlameOuter, new Vector3(10, 0, -18), sides: 5);
        flame.AddComponent(new FlameFlicker());
        var glow = flame.Joint("TorchLight", new Vector3(0, 0.15f, 0));
        TorchLight = glow.AddComponent(new Light
        {
            Kind = LightKind.Point,
            Color = TorchColor,
            Intensity = TorchIntensity,
            Range = TorchRange,
            Flicker = TorchFlicker,
        });
    }
}
