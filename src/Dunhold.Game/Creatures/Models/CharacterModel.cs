using Dunhold.Platform.Animation;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// What every character model has: the root object its joints hang from, and the animator on that
/// root, whose controller one kind of model shares across all its copies.
/// </summary>
public abstract class CharacterModel
{
    private protected CharacterModel(SceneObject root)
    {
        Root = root;
        // Its shapes are drawn as one mesh, a transform per part: a crowd costs a draw call a character.
        root.AddComponent<MergedModel>();
    }

    /// <summary>The model object: feet on its origin, facing +Z.</summary>
    public SceneObject Root { get; }

    /// <summary>The model's animator, on <see cref="Root"/>.</summary>
    public Animator Animator { get; private set; } = null!;

    /// <summary>Adds the animator, with the controller from <paramref name="controllers"/> (built from this copy's rest pose the first time).</summary>
    private protected void AddAnimator(ControllerCache controllers, Func<PoseTarget, AnimatorController> build) =>
        Animator = Root.AddComponent(new Animator { Controller = controllers.Get(() => build(new PoseTarget(Root))) });
}

/// <summary>
/// A two-legged model: hips, spine and head, with an arm on each side of the spine and a leg on
/// each side of the hips. Each kind builds its own limbs; this keeps the joints they end up on.
/// </summary>
public abstract class HumanoidModel : CharacterModel
{
    private protected HumanoidModel(SceneObject root) : base(root) { }

    public SceneObject Hips { get; private protected set; } = null!;
    public SceneObject Spine { get; private protected set; } = null!;
    public SceneObject Head { get; private protected set; } = null!;
    public SceneObject UpperArmL { get; private set; } = null!;
    public SceneObject UpperArmR { get; private set; } = null!;
    public SceneObject LowerArmL { get; private set; } = null!;
    public SceneObject LowerArmR { get; private set; } = null!;
    public SceneObject HandL { get; private set; } = null!;

    /// <summary>The right hand: what the model carries is parented here.</summary>
    public SceneObject HandR { get; private set; } = null!;
    public SceneObject UpperLegL { get; private set; } = null!;
    public SceneObject UpperLegR { get; private set; } = null!;
    public SceneObject LowerLegL { get; private set; } = null!;
    public SceneObject LowerLegR { get; private set; } = null!;

    /// <summary>Builds both arms, left first, then both legs, once <see cref="Hips"/> and <see cref="Spine"/> stand.</summary>
    private protected void AddLimbs()
    {
        (UpperArmL, LowerArmL, HandL) = Arm(-1);
        (UpperArmR, LowerArmR, HandR) = Arm(1);
        (UpperLegL, LowerLegL) = Leg(-1);
        (UpperLegR, LowerLegR) = Leg(1);
    }

    /// <summary>The arm on <paramref name="side"/> (-1 left, 1 right), hung from <see cref="Spine"/>.</summary>
    private protected abstract (SceneObject Upper, SceneObject Lower, SceneObject Hand) Arm(int side);

    /// <summary>The leg on <paramref name="side"/> (-1 left, 1 right), hung from <see cref="Hips"/>.</summary>
    private protected abstract (SceneObject Upper, SceneObject Lower) Leg(int side);
}

/// <summary>
/// A four-legged model: a body with neck, head and jaw, a two-joint tail, and two front and two
/// hind legs. Each kind builds its own legs; this keeps the joints they end up on.
/// </summary>
public abstract class QuadrupedModel : CharacterModel
{
    private protected QuadrupedModel(SceneObject root) : base(root) { }

    /// <summary>The trunk joint; the tail and the rest of the body hang from it.</summary>
    public SceneObject Body { get; private protected set; } = null!;
    public SceneObject Neck { get; private protected set; } = null!;
    public SceneObject Head { get; private protected set; } = null!;
    public SceneObject Jaw { get; private protected set; } = null!;
    public SceneObject Tail { get; private protected set; } = null!;
    public SceneObject TailTip { get; private protected set; } = null!;
    public SceneObject FrontUpperL { get; private set; } = null!;
    public SceneObject FrontUpperR { get; private set; } = null!;
    public SceneObject FrontLowerL { get; private set; } = null!;
    public SceneObject FrontLowerR { get; private set; } = null!;
    public SceneObject HindUpperL { get; private set; } = null!;
    public SceneObject HindUpperR { get; private set; } = null!;
    public SceneObject HindLowerL { get; private set; } = null!;
    public SceneObject HindLowerR { get; private set; } = null!;

    /// <summary>Builds the front legs, left first, then the hind legs.</summary>
    private protected void AddLegs()
    {
        (FrontUpperL, FrontLowerL) = FrontLeg(-1);
        (FrontUpperR, FrontLowerR) = FrontLeg(1);
        (HindUpperL, HindLowerL) = HindLeg(-1);
        (HindUpperR, HindLowerR) = HindLeg(1);
    }

    /// <summary>The front leg on <paramref name="side"/> (-1 left, 1 right).</summary>
    private protected abstract (SceneObject Upper, SceneObject Lower) FrontLeg(int side);

    /// <summary>The hind leg on <paramref name="side"/> (-1 left, 1 right).</summary>
    private protected abstract (SceneObject Upper, SceneObject Lower) HindLeg(int side);
}
