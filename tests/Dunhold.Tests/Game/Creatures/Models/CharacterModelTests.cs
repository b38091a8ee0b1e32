/*
 * Checks the built character models without a level: joints, renderer budgets, skinning, animation
 * states and the parts other code takes hold of. Kind wraps the differing Build results in one
 * shape, so the theories can run the same checks over the five models, while single tests cover
 * what is special to one. Animation is driven by setting animator parameters and stepping a bare
 * engine one Frame at a time, as a parameter shows its effect only after a step. Renderers,
 * Skinned and Bounds work out geometry from the scene tree on the CPU.
 */
using System.Numerics;
using Dunhold.Game.Creatures.Models;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Game.Creatures.Models;

public sealed class CharacterModelTests
{
    /// <summary>
    /// Steps are fixed at a sixtieth of a second, so frame counts read as time: 90 frames are 1.5
    /// s.
    /// </summary>
    private const float Frame = 1 / 60f;

    /// <summary>One character: how to build it, the joints the creatures and the caught sequence rely on, its renderer budget.</summary>
    public sealed record Kind(string Name, Func<SceneObject, (SceneObject Root, Animator Animator)> Build, string[] Joints, int Budget)
    {
        /// <summary>
        /// Gives the kind's short name to the test's display name and to failure messages that
        /// print it.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The lambda reduces the model's own result type to the root and animator that the shared
    /// theories need. A joint renamed in the model has to be renamed in this list too.
    /// </summary>
    public static readonly Kind Cop = new("cop", p => { var m = CopModel.Build(p); return (m.Root, m.Animator); },
        ["Hips", "Spine", "Head", "UpperArmL", "UpperArmR", "LowerArmL", "LowerArmR", "HandR", "UpperLegL", "UpperLegR", "LowerLegL", "LowerLegR"], 60);
    public static readonly Kind Chaser = new("chaser", p => { var m = ChaserModel.Build(p); return (m.Root, m.Animator); },
        ["Hips", "Spine", "Head", "UpperArmR", "LowerArmR", "HandR", "Torch", "TorchTip", "UpperLegL", "UpperLegR"], 60);
    public static readonly Kind Soldier = new("soldier", p => { var m = SoldierModel.Build(p); return (m.Root, m.Animator); },
        ["Hips", "Spine", "Head", "HandR", "Rifle", "HelmetLamp", "UpperLegL", "UpperLegR"], 35);
    public static readonly Kind Dog = new("dog", p => { var m = DogModel.Build(p); return (m.Root, m.Animator); },
        ["Body", "Neck", "Head", "Jaw", "Tail", "FrontUpperL", "HindUpperR"], 60);
    public static readonly Kind Beast = new("beast", p => { var m = BeastModel.Build(p); return (m.Root, m.Animator); },
        ["Body", "Chest", "Neck", "Head", "Jaw", "Tail", "FrontUpperL", "HindUpperR"], 60);

    public static TheoryData<Kind> Kinds => [Cop, Chaser, Soldier, Dog, Beast];

    private static Engine NewEngine() => new(new EngineServices { Preferences = new MemoryPreferences() });

    /// <summary>
    /// One frame is run before returning, so the animator has entered its first state and posed the
    /// joints. Tests that need the untouched rest pose build the model themselves.
    /// </summary>
    private static (Engine Engine, SceneObject Root, Animator Animator) Spawn(Kind kind)
    {
        var engine = NewEngine();
        var (root, animator) = kind.Build(engine.Create("Holder"));
        engine.Frame(Frame);
        return (engine, root, animator);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_model_has_its_joints_keeps_to_its_budget_and_stands_on_the_ground(Kind kind)
    {
        var (_, root, animator) = Spawn(kind);

        foreach (var joint in kind.Joints) Assert.NotNull(root.Transform.Find(joint));
        // The lower bound of 10 catches a model that was built nearly empty, which an upper budget
        // alone would let through.
        Assert.InRange(ModelKit.CountRenderers(root), 10, kind.Budget);
        Assert.Same(root, animator.Object);
        Assert.Equal("Idle", animator.CurrentStateName);

        // The lowest vertex must lie within 0.03 of the ground either way, so the model neither
        // floats nor sinks.
        var (min, _) = Bounds(root);
        Assert.InRange(min.Y, -0.03f, 0.03f);
    }

    /// <summary>
    /// Each model is drawn in one call: its parts and its skinned shapes' bones together fit the
    /// merged draw's transforms. Its skinned shapes (a limb, a skirt) stand at rest exactly where
    /// their own object puts them, and bent at a joint, what hangs below it goes with that joint.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Skinned_shapes_fit_the_merged_draw_sit_on_their_bones_at_rest_and_follow_a_bend(Kind kind)
    {
        // No frame is run here: an animated pose would move the bones, and the comparison at rest
        // would fail.
        var engine = NewEngine();
        var (root, _) = kind.Build(engine.Create("Holder"));
        var renderers = Renderers(root).ToList();
        // Each renderer takes one transform, and a skinned one takes another for each of its
        // bones. Twenty renderers of which three have two bones would need 20 + 6 = 26.
        var slots = renderers.Count + renderers.Sum(r => r.Mesh?.Skin is null ? 0 : r.Bones!.Count);
        Assert.True(slots <= Dunhold.Rendering.SceneShader.MaxModelParts, $"{kind} needs {slots} transforms");

        var skinned = renderers.Where(r => r.Mesh?.Skin is not null).ToList();
        Assert.NotEmpty(skinned);
        foreach (var r in skinned)
        {
            var mesh = r.Mesh!;
            Assert.Equal(mesh.Positions.Length, mesh.Skin!.Length);
            // Both bone indices must fall inside the renderer's own bone list, and the weight must
            // be a fraction, since it is used to blend between the two.
            Assert.All(mesh.Skin, v => Assert.True(v.A < r.Bones!.Count && v.B < r.Bones.Count && v.Weight is >= 0 and <= 1));
            var own = r.Object.Transform.LocalToWorld;
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                var rigid = Vector3.Transform(mesh.Positions[i], own);
                Assert.True(Vector3.Distance(rigid, Skinned(r, i)) < 1e-4f, $"{r.Object.Name} vertex {i} moves off its place at rest");
            }
        }

        // Bend the joint the last bone of a limb hangs from: its vertices go round with it.
        var limb = skinned.First(r => r.Bones!.Count == 2);
        var lower = limb.Bones![1].Bone;
        // ToArray matters: a lazy sequence would be evaluated after the joint is turned and would
        // compare the bent shape with itself.
        var before = Enumerable.Range(0, limb.Mesh!.Positions.Length).Select(i => Skinned(limb, i)).ToArray();
        var pivot = lower.Position;
        lower.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // System.Numerics applies these matrices from left to right: move the pivot to the origin,
        // turn, move back. Wrapping the quarter turn in the parent's rotation and its inverse
        // expresses the parent's X axis in world space, where the vertices are compared.
        var turned = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromQuaternion(lower.Parent!.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * Quaternion.Inverse(lower.Parent!.Rotation)) * Matrix4x4.CreateTranslation(pivot);
        var followed = 0;
        for (var i = 0; i < before.Length; i++)
        {
            var v = limb.Mesh.Skin![i];
            // Adds up how much of the vertex belongs to bone 1, which may be in either slot. With
            // A = 0, B = 1 and weight 0.25 the share is 0.25 and the vertex is skipped, as it only
            // partly follows; with bone 1 in both slots the share is 1.
            var share = (v.A == 1 ? 1 - v.Weight : 0) + (v.B == 1 ? v.Weight : 0);
            if (share < 0.999f) continue;
            Assert.True(Vector3.Distance(Vector3.Transform(before[i], turned), Skinned(limb, i)) < 1e-3f, $"{limb.Object.Name} vertex {i} does not follow the bend");
            followed++;
        }
        // Without this count the loop would pass even if it had skipped every vertex.
        Assert.True(followed > 8, $"only {followed} vertices of {limb.Object.Name} hang wholly from its second bone");
    }

    /// <summary>Where the vertex shader puts vertex <paramref name="i"/> of a skinned renderer: a blend of its two bones' transforms.</summary>
    private static Vector3 Skinned(MeshRenderer r, int i)
    {
        var v = r.Mesh!.Skin![i];
        var p = r.Mesh.Positions[i];
        // Weight 0 gives bone A's position alone and weight 1 gives bone B's.
        return Vector3.Lerp(Vector3.Transform(p, r.Bones![v.A].World), Vector3.Transform(p, r.Bones[v.B].World), v.Weight);
    }

    /// <summary>
    /// Walks the tree depth first, parent before children, and does so lazily, so callers that need
    /// a fixed set copy it with ToList.
    /// </summary>
    private static IEnumerable<MeshRenderer> Renderers(SceneObject root)
    {
        if (root.GetComponent<MeshRenderer>() is { } r) yield return r;
        foreach (var child in root.Transform.Children)
            foreach (var below in Renderers(child.Object))
                yield return below;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Speed_switches_between_standing_and_moving(Kind kind)
    {
        var (engine, _, animator) = Spawn(kind);
        animator.SetFloat("Speed", 0.2f);
        engine.Frame(Frame);
        Assert.NotEqual("Idle", animator.CurrentStateName);
        animator.SetFloat("Speed", 0);
        engine.Frame(Frame);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void The_cop_jumps_off_the_ground_and_crouches_low_enough_for_the_crawl_pipe()
    {
        var (engine, root, animator) = Spawn(Cop);

        animator.SetBool("Grounded", false);
        engine.Frame(Frame);
        Assert.Equal("Jump", animator.CurrentStateName);
        animator.SetBool("Grounded", true);
        animator.SetBool("crouching", true);
        // Two frames leave room for the animator to pass through another state between Jump and
        // CrouchIdle.
        engine.Frame(Frame);
        engine.Frame(Frame);
        Assert.Equal("CrouchIdle", animator.CurrentStateName);
        animator.SetFloat("Speed", 0.2f);
        // The height is checked on every frame of a full second because the body moves during the
        // walk, and a single sample could miss its highest point.
        for (var i = 0; i < 60; i++)
        {
            engine.Frame(Frame);
            Assert.Equal("CrouchWalk", animator.CurrentStateName);
            Assert.True(Bounds(root).Max.Y < 1.0f, "the crouched body rises into a 1-unit ceiling");
        }

        animator.SetBool("crouching", false);
        engine.Frame(Frame);
        Assert.Equal("Run", animator.CurrentStateName);
    }

    [Fact]
    public void The_cops_run_flips_the_footstep_curve_twice_a_cycle()
    {
        var (engine, _, animator) = Spawn(Cop);
        animator.SetFloat("Speed", 0.2f);
        engine.Frame(Frame);
        var flips = 0;
        // Read after the run has been entered, so the first comparison starts from the run's own
        // curve.
        var last = animator.GetFloat(CopModel.FootStep);
        var frames = (int)MathF.Round(CopClips.RunLength * 3 / Frame);
        for (var i = 0; i < frames; i++)
        {
            engine.Frame(Frame);
            var now = animator.GetFloat(CopModel.FootStep);
            // A sample of exactly 0 is not counted itself, but it is remembered, so the next
            // non-zero sample differs in sign and counts. A crossing from plus through 0 to minus
            // is therefore one flip. Three cycles with two flips each give the 6 expected below.
            if (MathF.Sign(now) != MathF.Sign(last) && now != 0) flips++;
            last = now;
        }
        Assert.Equal(6, flips);
    }

    /// <summary>
    /// Receives the walk clip's events in place of the game's script. It shares no interface with
    /// the model, so the call finds FootStep by its name, which must not change here alone.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;

        public void FootStep() => Steps++;
    }

    [Fact]
    public void The_chasers_walk_calls_FootStep_at_each_contact_and_the_strike_returns_to_idle()
    {
        var engine = NewEngine();
        var chaser = ChaserModel.Build(engine.Create("Vorlag"));
        var counter = chaser.Root.AddComponent(new StepCounter());
        chaser.Animator.SetFloat(ChaserModel.Speed, 0.2f);
        // Two whole walk cycles with two foot contacts each make the four steps expected.
        var frames = (int)MathF.Round(ChaserClips.WalkLength * 2 / Frame);
        for (var i = 0; i < frames; i++) engine.Frame(Frame);
        Assert.Equal(4, counter.Steps);

        // Speed goes back to 0 first, so that the strike ends in Idle and not in the walk. The 90
        // frames below give it 1.5 s to finish.
        chaser.Animator.SetFloat(ChaserModel.Speed, 0);
        chaser.Animator.SetTrigger(ChaserModel.Attack);
        engine.Frame(Frame);
        Assert.Equal("Attack", chaser.Animator.CurrentStateName);
        for (var i = 0; i < 90; i++) engine.Frame(Frame);
        Assert.Equal("Idle", chaser.Animator.CurrentStateName);
    }

    [Fact]
    public void A_dying_soldier_falls_and_stays_down_whatever_it_is_told()
    {
        var (engine, root, animator) = Spawn(Soldier);
        animator.SetFloat("Speed", 0.2f);
        engine.Frame(Frame);
        animator.SetTrigger("die");
        engine.Frame(Frame);
        Assert.Equal("Die", animator.CurrentStateName);

        // Both inputs would normally bring about another state, a strike or standing still. More
        // than three seconds later the soldier must still be in Die, so that state has no way out
        // through them.
        animator.SetTrigger("attack");
        animator.SetFloat("Speed", 0);
        for (var i = 0; i < 200; i++) engine.Frame(Frame);
        Assert.Equal("Die", animator.CurrentStateName);
        Assert.True(Bounds(root).Max.Y < 0.9f, "a dead soldier lies on the ground");
    }

    [Fact]
    public void Soldiers_share_one_controller_and_the_lamp_light_is_optional()
    {
        var engine = NewEngine();
        var lit = SoldierModel.Build(engine.Create("A"));
        var dark = SoldierModel.Build(engine.Create("B"), lampLight: false);

        // Both soldiers use the same controller instance, so whatever differs between them, such
        // as current state and parameters, has to be kept outside it.
        Assert.Same(lit.Animator.Controller, dark.Animator.Controller);
        Assert.Equal(LightKind.Spot, lit.Lamp!.Kind);
        // Leaving out the light removes the Light component from the whole tree but keeps the lens
        // mesh, so the lamp can still be seen.
        Assert.Null(dark.Lamp);
        Assert.Null(dark.Root.GetComponentInChildren<Light>());
        Assert.NotNull(dark.LampLens.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void The_dog_barks_sits_and_lunges()
    {
        var (engine, _, animator) = Spawn(Dog);
        animator.SetBool("sit", true);
        engine.Frame(Frame);
        Assert.Equal("Sit", animator.CurrentStateName);
        // The sit flag stays true throughout, so when the bark is over, within the 40 frames
        // below, the dog returns to Sit and not to Idle. The attack then has to break in although
        // the flag is still set.
        animator.SetTrigger("bark");
        engine.Frame(Frame);
        Assert.Equal("Bark", animator.CurrentStateName);
        for (var i = 0; i < 40; i++) engine.Frame(Frame);
        Assert.Equal("Sit", animator.CurrentStateName);
        animator.SetTrigger("attack");
        engine.Frame(Frame);
        Assert.Equal("Attack", animator.CurrentStateName);
    }

    [Fact]
    public void The_chasers_torch_carries_a_flickering_light_at_its_tip_and_the_hunter_attacks()
    {
        var engine = NewEngine();
        var chaser = ChaserModel.Build(engine.Create("Vorlag"));
        // The light hangs two levels below the tip, with one object in between, so it moves with
        // the torch as the arm swings.
        Assert.Same(chaser.TorchTip.Transform, chaser.TorchLight.Transform.Parent!.Parent);
        Assert.Equal(LightKind.Point, chaser.TorchLight.Kind);
        Assert.InRange(chaser.TorchLight.Flicker, 0.3f, 0.7f);

        var beast = BeastModel.Build(engine.Create("Tavri"));
        engine.Frame(Frame);
        beast.Animator.SetTrigger(BeastModel.Attack);
        engine.Frame(Frame);
        Assert.Equal("Attack", beast.Animator.CurrentStateName);
    }

    [Fact]
    public void The_chasers_robe_swings_with_the_leg_beside_it_as_it_walks_and_hangs_still_when_paused()
    {
        var engine = NewEngine();
        var chaser = ChaserModel.Build(engine.Create("Vorlag"));
        var side = chaser.Root.Transform.Find("Skirt2")!;
        chaser.Animator.SetFloat(ChaserModel.Speed, 0.2f);
        // Turns a unit vector pointing down by the panel's rotation and takes its forward part,
        // which is the sine of the swing. A swing of 30 degrees either way would span 1.0, and the
        // 0.6 demanded below equals about 17.5 degrees either way.
        float Reach() => Vector3.Transform(-Vector3.UnitY, side.LocalRotation).Z;

        var (least, most) = (float.MaxValue, float.MinValue);
        for (var i = 0; i < 90; i++)
        {
            // The test moves the root itself, at 2.8 units a second, because no agent is present
            // to carry the model forward.
            chaser.Root.Transform.Position += new Vector3(0, 0, 2.8f * Frame);
            engine.Frame(Frame);
            least = MathF.Min(least, Reach());
            most = MathF.Max(most, Reach());
        }
        // The right leg swings 30 degrees either way; the panel at the right hip goes most of that with it.
        Assert.True(most - least > 0.6f, $"the side panel's hem swings {most - least:0.00} forward and back");
        // Measured after 90 frames, so that allocations made on first use are already done. The
        // counter covers this thread only, and steady animation must add nothing to it.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++) engine.Frame(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);

        // With time stopped, a frame must leave the rotation exactly equal, so any step that still
        // moved the panel would show up.
        engine.Clock.TimeScale = 0;
        var held = side.LocalRotation;
        engine.Frame(Frame);
        Assert.Equal(held, side.LocalRotation);
    }

    [Fact]
    public void The_cops_ragdoll_lists_every_limb_after_the_limb_it_hangs_from()
    {
        var engine = NewEngine();
        var cop = CopModel.Build(engine.Create("Player"));
        Assert.Equal(CopModel.ObjectName, cop.Root.Name);
        Assert.Equal(11, cop.Ragdoll.Count);
        Assert.Null(cop.Ragdoll[0].Parent);
        for (var i = 0; i < cop.Ragdoll.Count; i++)
        {
            var limb = cop.Ragdoll[i];
            Assert.True(limb.Size.X > 0 && limb.Size.Y > 0 && limb.Size.Z > 0 && limb.Mass > 0);
            // Take(i) holds only the limbs listed earlier, so a parent listed later fails. Code
            // that goes through the list in order can then count on the parent having been handled
            // before its child.
            if (limb.Parent is { } parent) Assert.Contains(parent, cop.Ragdoll.Take(i).Select(l => l.Part));
        }
        Assert.Equal(cop.Ragdoll.Count, cop.Ragdoll.Select(l => l.Part).Distinct().Count());
        Assert.NotNull(cop.Badge.GetComponent<MeshRenderer>());
    }

    /// <summary>
    /// Measures the box around the model's vertices in world space. Each mesh is placed by its own
    /// object's transform and not by its bones, so a skinned shape counts as rigid. A tree without
    /// meshes leaves the starting values, with Min above Max.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(SceneObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Walk(root);
        return (min, max);

        void Walk(SceneObject o)
        {
            if (o.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
            {
                var world = o.Transform.LocalToWorld;
                foreach (var p in mesh.Positions)
                {
                    var q = Vector3.Transform(p, world);
                    min = Vector3.Min(min, q);
                    max = Vector3.Max(max, q);
                }
            }
            foreach (var child in o.Transform.Children) Walk(child.Object);
        }
    }
}
