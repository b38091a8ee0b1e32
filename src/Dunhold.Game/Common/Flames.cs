using System.Numerics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Common;

/// <summary>
/// What the level burns with, the fires and the chaser's torch alike: sheets of see-through fire
/// (<see cref="Shading.Flame"/>) that the renderer turns to the view, moves with rising noise and
/// draws brightest at the core, in two materials: the tongues and the brighter heart at their foot.
/// </summary>
public static class Flames
{
    /// <summary>A tongue of fire: orange-red at its soft rim, yellow at its core.</summary>
    public static readonly Material Tongue = new("FlameTongue", new Vector3(0.85f, 0.2f, 0.025f), new Vector3(1.45f, 0.85f, 0.28f))
    {
        Shading = Shading.Flame, Alpha = 0.55f, Grain = 0,
    };

    /// <summary>The heart of a fire, low in its flames: hotter, nearly white at the core.</summary>
    public static readonly Material Heart = new("FlameHeart", new Vector3(1f, 0.42f, 0.06f), new Vector3(1.7f, 1.35f, 0.7f))
    {
        Shading = Shading.Flame, Alpha = 0.38f, Grain = 0,
    };

    /// <summary>A sheet of fire <paramref name="width"/> wide and <paramref name="height"/> tall standing at <paramref name="foot"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Sheet(SceneObject parent, string name, Vector3 foot, float width, float height, Material material)
    {
        var sheet = parent.AddChild(name, foot);
        sheet.Transform.LocalScale = new Vector3(width, height, 1);
        sheet.AddComponent(new MeshRenderer { Mesh = MeshBuilder.FlameSheet, Material = material, CastShadows = false });
        return sheet;
    }
}
