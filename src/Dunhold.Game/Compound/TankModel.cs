/*
 * Assembles the tank and its wall from boxes, cylinders and a few other primitive meshes, each
 * placed in its parent's local space. Build hangs hull parts, tracks and turret on one root at
 * floor level, and the barrel and missile loader on the turret, so turning the turret carries both
 * along. BuildWall works independently of it, but both take their x from the same Plan constants,
 * which keeps the tank lined up with the opening. What they create is handed on through
 * CompoundRefs, whose fields are unset until these methods have run.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The tank in the garage and the wall in front of it. The tank faces north, at the wall's
/// opening; its parts are separate children so its animations can roll the tracks, turn the
/// turret and raise the barrel.
/// </summary>
internal static class TankModel
{
    /// <summary>
    /// The middle of the wall's opening, (35 + 45) / 2 = 40, so moving the opening moves the tank
    /// with it. Y is 0 because the tank's origin lies on the floor, and part heights count up from
    /// there.
    /// </summary>
    public static readonly Vector3 Position = new((TankWallFrom + TankWallTo) / 2, 0, 12f);

    /// <summary>
    /// Sizes the collider, not a visible part, and also anchors others: Y is the height the turret
    /// sits at, Z sets the belt length and the filler's place. The width of 4.4 reaches the belts'
    /// outer faces, 1.8 + 0.4 = 2.2 on each side.
    /// </summary>
    private static readonly Vector3 HullSize = new(4.4f, 1.5f, 6.6f);

    public static void Build(Kit kit, SceneObject parent, CompoundRefs refs)
    {
        var tank = kit.Engine.Create("Tank", parent);
        tank.Transform.LocalPosition = Position;
        // Raised by half its height, so the box stands on the floor instead of being sunk halfway
        // into it.
        tank.AddComponent(new BoxCollider { Center = new Vector3(0, HullSize.Y / 2, 0), Size = HullSize });
        tank.AddComponent(new AudioSource { SpatialBlend = 1, MaxDistance = 60 });

        var green = CompoundMaterials.ArmyGreen;
        tank.Part("HullBody", new Vector3(0, 1.05f, 0), new Vector3(2.8f, 0.9f, 6.2f), green);
        var glacis = tank.Part("Glacis", new Vector3(0, 1.1f, 3.15f), new Vector3(2.8f, 0.12f, 1.0f), green);
        // A positive turn about X lowers the +Z end, so the plate slopes down towards the front,
        // by about 26 degrees.
        glacis.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
        tank.Part("RearPlate", new Vector3(0, 1.0f, -3.12f), new Vector3(2.9f, 0.8f, 0.08f), Materials.RustedMetal);
        foreach (var side in new[] { -1f, 1f })
        {
            tank.Part("Mudguard", new Vector3(side * 1.8f, 1.02f, 0), new Vector3(0.9f, 0.06f, 6.6f), green);
            tank.Part("Headlight", new Vector3(side * 1.1f, 1.35f, 3.1f), MeshBuilder.Sphere(0.09f, 5, 8), Materials.LampGlow);
            Kit.Cylinder(tank, "Exhaust", new Vector3(side * 0.8f, 1.25f, -3.25f), 0.09f, 0.3f, Materials.RustedMetal, Axis.Z, 8);
            // Rests on the mudguard, whose top is at 1.02 + 0.03 = 1.05, the same as the box's
            // underside at 1.2 - 0.15.
            tank.Part("StowageBox", new Vector3(side * 1.8f, 1.2f, -2.2f), new Vector3(0.7f, 0.3f, 1.2f), CompoundMaterials.Canvas);
        }

        refs.TrackLeft = Track(tank, "TrackLeft", -1.8f);
        refs.TrackRight = Track(tank, "TrackRight", 1.8f);

        // The origin is the point the turret turns about, level with the hull body's top at 1.05 +
        // 0.45 = 1.5. Turret parts therefore count their heights from the hull roof.
        var turret = tank.AddChild("Turret", new Vector3(0, HullSize.Y, -0.2f));
        turret.Part("TurretBody", new Vector3(0, 0.375f, 0), new Vector3(2.3f, 0.75f, 2.8f), green);
        turret.Part("Bustle", new Vector3(0, 0.3f, -1.7f), new Vector3(1.9f, 0.55f, 0.6f), green);
        Kit.Cylinder(turret, "Cupola", new Vector3(0.55f, 0.9f, -0.4f), 0.36f, 0.3f, green);
        turret.Part("Hatch", new Vector3(0.55f, 1.07f, -0.4f), MeshBuilder.Cylinder(0.3f, 0.04f, 12), Materials.Steel);
        turret.Part("Antenna", new Vector3(-0.85f, 1.5f, -1.1f), new Vector3(0.03f, 1.5f, 0.03f), CompoundMaterials.Wire);
        turret.Part("Periscope", new Vector3(-0.5f, 0.8f, 0.6f), new Vector3(0.25f, 0.12f, 0.2f), CompoundMaterials.Glass);

        // Set at the turret body's front face, z 2.8 / 2 = 1.4, so raising the barrel pivots it
        // there and not about the tube's middle.
        var barrel = turret.AddChild("Barrel", new Vector3(0, 0.4f, 1.4f));
        barrel.Part("Mantlet", new Vector3(0, 0, 0.1f), new Vector3(0.8f, 0.5f, 0.3f), green);
        Kit.Cylinder(barrel, "Tube", new Vector3(0, 0, 2.1f), 0.1f, 4f, green, Axis.Z);
        Kit.Cylinder(barrel, "Evacuator", new Vector3(0, 0, 2.4f), 0.14f, 0.45f, green, Axis.Z);
        Kit.Cylinder(barrel, "Muzzle", new Vector3(0, 0, 4.05f), 0.15f, 0.35f, Materials.Steel, Axis.Z);
        refs.Turret = turret;
        refs.Barrel = barrel;

        refs.TankGasolineCollider = FuelFiller(tank);
        refs.TankMissileCollider = MissileLoader(turret);
        refs.Tank = tank;
    }

    /// <summary>A track: the belt, road wheels, sprocket and idler, under its own object.</summary>
    private static SceneObject Track(SceneObject tank, string name, float x)
    {
        var track = tank.AddChild(name, new Vector3(x, 0, 0));
        track.Part("Belt", new Vector3(0, 0.48f, 0), new Vector3(0.8f, 0.95f, HullSize.Z - 0.2f), CompoundMaterials.Rubber);
        // Six wheels at z -2.5 to 2.5, one unit apart. At 0.84 they are slightly wider than the
        // 0.8 belt, so their ends show on both sides.
        for (var i = 0; i < 6; i++)
            Kit.Cylinder(track, "RoadWheel", new Vector3(0, 0.42f, -2.5f + i * 1f), 0.36f, 0.84f, Materials.Steel, Axis.X);
        Kit.Cylinder(track, "Sprocket", new Vector3(0, 0.6f, 3.0f), 0.42f, 0.86f, Materials.RustedMetal, Axis.X);
        Kit.Cylinder(track, "Idler", new Vector3(0, 0.6f, -3.0f), 0.4f, 0.86f, Materials.RustedMetal, Axis.X);
        return track;
    }

    /// <summary>The fuel filler on the hull's rear plate: its collider stands out behind the hull's.</summary>
    private static SceneObject FuelFiller(SceneObject tank)
    {
        var size = new Vector3(0.8f, 0.6f, 0.5f);
        // The box's front face meets the hull collider's rear at z -3.3 and reaches back to -3.8,
        // so something coming from behind meets the filler first.
        var filler = tank.AddChild("Tank_Gasoline_Collider", new Vector3(1.0f, 1.1f, -HullSize.Z / 2 - size.Z / 2));
        filler.AddComponent(new BoxCollider { Size = size });
        Kit.Cylinder(filler, "FillerNeck", new Vector3(0, 0, 0.05f), 0.12f, 0.35f, Materials.Steel, Axis.Z);
        Kit.Cylinder(filler, "FillerCap", new Vector3(0, 0, -0.15f), 0.16f, 0.08f, CompoundMaterials.HazardYellow, Axis.Z);
        filler.Part("FuelSign", new Vector3(0, 0.24f, 0.22f), new Vector3(0.5f, 0.12f, 0.02f), CompoundMaterials.HazardYellow);
        return filler;
    }

    /// <summary>The missile loader on the turret's rear: an open hatch ringed with amber light, hidden at the start.</summary>
    private static SceneObject MissileLoader(SceneObject turret)
    {
        var size = new Vector3(1.0f, 0.5f, 0.7f);
        // 0.575 is the bustle's top, 0.3 + 0.55 / 2; adding half the box's height sets the loader
        // on it without overlap.
        var loader = turret.AddChild("Tank_Missile_Collider", new Vector3(0, 0.575f + size.Y / 2, -1.7f));
        loader.AddComponent(new BoxCollider { Size = size });
        loader.Part("Tray", new Vector3(0, -0.2f, 0), new Vector3(0.8f, 0.08f, 0.55f), Materials.Steel);
        // Each pass lays one strip along a side and one across an end, so two passes close the
        // four-sided ring.
        foreach (var side in new[] { -1f, 1f })
        {
            loader.Part("Glow", new Vector3(side * 0.42f, -0.14f, 0), new Vector3(0.04f, 0.04f, 0.6f), CompoundMaterials.LoaderGlow);
            loader.Part("Glow", new Vector3(0, -0.14f, side * 0.3f), new Vector3(0.84f, 0.04f, 0.04f), CompoundMaterials.LoaderGlow);
        }
        var lid = loader.Part("Lid", new Vector3(0, 0.12f, -0.38f), new Vector3(0.8f, 0.5f, 0.05f), CompoundMaterials.ArmyGreen);
        // A negative turn about X tips the lid's upper edge back, away from the tray.
        lid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
        // The lid, tray and glow are children, so they are hidden with the loader; whoever reveals
        // it does so through refs.TankMissileCollider.
        loader.SetActive(false);
        return loader;
    }

    /// <summary>
    /// The garage wall in front of the tank: a corrugated panel that can slide away ("Tank_Wall",
    /// seen only) and the collider that closes its opening until the tank has moved.
    /// </summary>
    public static void BuildWall(Kit kit, SceneObject parent, CompoundRefs refs)
    {
        var width = TankWallTo - TankWallFrom;
        var wall = kit.Engine.Create("Tank_Wall", parent);
        // The origin is the panel's centre, so ribs and stripes are offset from mid-height: the
        // stripe's -2 + 0.3 puts it 0.3 above the floor.
        wall.Transform.LocalPosition = new Vector3((TankWallFrom + TankWallTo) / 2, WallHeight / 2, GarageNorth);
        wall.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(width, WallHeight, 0.3f)), Material = Materials.RustedMetal });
        for (var i = 0; i < 12; i++)
        {
            // Centres each rib in one of twelve equal strips: with a width of 10 they run from
            // about -4.58 to 4.58, leaving half a strip at both ends.
            var x = -width / 2 + (i + 0.5f) * width / 12;
            foreach (var side in new[] { -1f, 1f })
                wall.Part("Rib", new Vector3(x, 0, side * 0.18f), new Vector3(0.12f, WallHeight - 0.1f, 0.06f), Materials.Steel);
        }
        foreach (var side in new[] { -1f, 1f })
            wall.Part("Stripe", new Vector3(0, -WallHeight / 2 + 0.3f, side * 0.22f), new Vector3(width - 0.2f, 0.25f, 0.02f), CompoundMaterials.HazardYellow);
        refs.TankWall = wall;
        // Created beside the panel under the same parent, not as its child, so sliding the panel
        // leaves the opening blocked until this object is dealt with separately.
        refs.TankWallInvisible = kit.Blocker(parent, "Tank_Wall_Invisible",
            new Vector3(TankWallFrom, 0, GarageNorth - Wall / 2), new Vector3(TankWallTo, WallHeight, GarageNorth + Wall / 2));
    }
}
