using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Creatures.Models.CharacterMaterials;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// The ally officer: a police dog of the shepherd kind, tan with a black saddle and muzzle, in a
/// police-blue K9 vest with a small glowing tag on each side. About 0.65 units at the shoulder.
/// Its <see cref="CharacterModel.Animator"/> is the ally's "model".
/// </summary>
public sealed class DogModel : QuadrupedModel
{
    /// <summary>The model object's name under the ally's object.</summary>
    public const string ObjectName = "QuenbyModel";

    /// <summary>Float: 0 standing, 0.2 running.</summary>
    public const string Speed = "Speed";

    /// <summary>Trigger: two barks, head up and down.</summary>
    public const string Bark = "bark";

    /// <summary>Trigger: the lunge with snapping jaws, when it reaches the chaser.</summary>
    public const string Attack = "attack";

    /// <summary>Bool: sits while standing still.</summary>
    public const string Sit = "sit";

    private static readonly ControllerCache Controllers = new();

    private DogModel(SceneObject root) : base(root) { }

    /// <summary>Builds the dog under <paramref name="parent"/>, paws on the parent's origin, facing +Z.</summary>
    public static DogModel Build(SceneObject parent, string name = ObjectName)
    {
        var m = new DogModel(parent.AddChild(name));
        m.BuildBody();
        m.AddAnimator(Controllers, BuildController);
        return m;
    }

    /// <summary>Idle and run by "Speed", sitting by "sit" while still; "bark" and "attack" play once from anywhere, then idle.</summary>
    private static AnimatorController BuildController(PoseTarget rest)
    {
        var c = new AnimatorController("Quenby")
            .AddParameter(Speed, AnimatorParameterType.Float)
            .AddParameter(Sit, AnimatorParameterType.Bool)
            .AddParameter(Bark, AnimatorParameterType.Trigger)
            .AddParameter(Attack, AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", ModelAnimation.ToClip(DogClips.Idle, rest));
        var run = c.AddState("Run", ModelAnimation.ToClip(DogClips.Run, rest));
        var sit = c.AddState("Sit", ModelAnimation.ToClip(DogClips.Sit, rest));
        var bark = c.AddState("Bark", ModelAnimation.ToClip(DogClips.Bark, rest));
        var attack = c.AddState("Attack", ModelAnimation.ToClip(DogClips.Attack, rest));
        c.AddAnyStateTransition(attack).OnTrigger(Attack);
        c.AddAnyStateTransition(bark).OnTrigger(Bark);
        idle.AddTransition(run).When(Speed, ConditionMode.Greater, 0.1f);
        idle.AddTransition(sit).When(Sit, ConditionMode.If);
        run.AddTransition(idle).When(Speed, ConditionMode.Less, 0.1f);
        sit.AddTransition(run).When(Speed, ConditionMode.Greater, 0.1f);
        sit.AddTransition(idle).When(Sit, ConditionMode.IfNot);
        bark.AddTransition(idle).AfterExitTime();
        attack.AddTransition(idle).AfterExitTime();
        return c;
    }

    private void BuildBody()
    {
        Body = Root.Joint("Body", new Vector3(0, 0.55f, 0));
        Body.Ball("Trunk", Vector3.Zero, 0.2f, DogTan, new Vector3(0.75f, 0.9f, 2.2f));
        Body.Ball("Saddle", new Vector3(0, 0.075f, -0.08f), 0.2f, DogBlack, new Vector3(0.72f, 0.6f, 1.65f));
        Body.Ball("Chest", new Vector3(0, -0.03f, 0.29f), 0.15f, DogTan, new Vector3(0.9f, 1.1f, 1f));
        // The vest wraps the trunk just outside its hide: a band round the body, not a box beside it.
        var vest = Body.Rod("Vest", new Vector3(0, 0, 0.08f), 0.158f, 0.3f, Materials.PoliceBlue, new Vector3(90, 0, 0), sides: 12);
        vest.Transform.LocalScale = new Vector3(1f, 1f, 1.18f);
        Body.Block("TagL", new Vector3(-0.159f, 0.03f, 0.08f), new Vector3(0.006f, 0.07f, 0.14f), K9Tag);
        Body.Block("TagR", new Vector3(0.159f, 0.03f, 0.08f), new Vector3(0.006f, 0.07f, 0.14f), K9Tag);

        Neck = Body.Joint("Neck", new Vector3(0, 0.1f, 0.36f), new Vector3(-40, 0, 0));
        Neck.Rod("NeckFur", new Vector3(0, 0.12f, 0), 0.085f, 0.26f, DogTan);
        Head = Neck.Joint("Head", new Vector3(0, 0.24f, 0), new Vector3(40, 0, 0));
        Head.Ball("Skull", new Vector3(0, 0.03f, 0.02f), 0.1f, DogTan, new Vector3(0.9f, 0.85f, 1.05f));
        Head.Block("Muzzle", new Vector3(0, -0.015f, 0.16f), new Vector3(0.09f, 0.08f, 0.17f), DogBlack);
        Head.Block("Nose", new Vector3(0, 0.01f, 0.255f), new Vector3(0.05f, 0.04f, 0.03f), DogNose);
        Head.Taper("EarL", new Vector3(-0.05f, 0.14f, -0.02f), 0.045f, 0, 0.13f, DogBlack, new Vector3(0, 0, 12), sides: 4);
        Head.Taper("EarR", new Vector3(0.05f, 0.14f, -0.02f), 0.045f, 0, 0.13f, DogBlack, new Vector3(0, 0, -12), sides: 4);
        Head.Block("EyeL", new Vector3(-0.045f, 0.06f, 0.1f), new Vector3(0.025f, 0.02f, 0.01f), EyeDark);
        Head.Block("EyeR", new Vector3(0.045f, 0.06f, 0.1f), new Vector3(0.025f, 0.02f, 0.01f), EyeDark);
        Jaw = Head.Joint("Jaw", new Vector3(0, -0.06f, 0.1f));
        Jaw.Block("LowerJaw", new Vector3(0, -0.01f, 0.07f), new Vector3(0.08f, 0.03f, 0.14f), DogBlack);

        AddLegs();

        Tail = Body.Joint("Tail", new Vector3(0, 0.08f, -0.42f), new Vector3(50, 0, 0));
        Tail.Rod("TailBase", new Vector3(0, -0.11f, 0), 0.035f, 0.22f, DogTan, sides: 6);
        TailTip = Tail.Joint("TailTip", new Vector3(0, -0.22f, 0), new Vector3(10, 0, 0));
        TailTip.Taper("TailEnd", new Vector3(0, -0.1f, 0), 0.012f, 0.035f, 0.2f, DogBlack, sides: 6);
    }

    private protected override (SceneObject Upper, SceneObject Lower) FrontLeg(int side) =>
        Leg("Front", side, new Vector3(0.1f * side, -0.05f, 0.3f), 0.28f, 0.21f, 0);

    private protected override (SceneObject Upper, SceneObject Lower) HindLeg(int side) =>
        Leg("Hind", side, new Vector3(0.1f * side, -0.02f, -0.3f), 0.26f, 0.28f, 24);

    /// <summary>A leg: upper and lower bone, the paw at the end; a hind leg has its hock bent back by <paramref name="hock"/> degrees.</summary>
    private (SceneObject Upper, SceneObject Lower) Leg(string kind, int side, Vector3 at, float upperLength, float lowerLength, float hock)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Body.Joint(kind + "Upper" + s, at, new Vector3(-hock, 0, 0));
        upper.Rod(kind + "Thigh" + s, new Vector3(0, -upperLength / 2, 0), kind == "Hind" ? 0.06f : 0.045f, upperLength, DogTan);
        var lower = upper.Joint(kind + "Lower" + s, new Vector3(0, -upperLength, 0), new Vector3(hock * 1.6f, 0, 0));
        lower.Rod(kind + "Shin" + s, new Vector3(0, -lowerLength / 2, 0), 0.034f, lowerLength, DogTan);
        var paw = lower.Joint(kind + "Paw" + s, new Vector3(0, -lowerLength, 0), new Vector3(-hock * 0.6f, 0, 0));
        paw.Block(kind + "Foot" + s, new Vector3(0, 0.005f, 0.02f), new Vector3(0.07f, 0.04f, 0.09f), DogTan);
        return (upper, lower);
    }
}
