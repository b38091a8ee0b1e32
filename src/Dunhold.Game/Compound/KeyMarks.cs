using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>
/// The key colours' marks (<see cref="KeyMark"/>) as thin plates laid on a face: a disc, a triangle
/// pointing up, a square, a diamond, a plus. Each is one or two parts of the given material, a
/// hair proud of the face so it never flickers into it.
/// </summary>
internal static class KeyMarks
{
    /// <summary>
    /// Lays <paramref name="mark"/>, <paramref name="size"/> across, on the face through
    /// <paramref name="at"/> (in <paramref name="parent"/>'s space) facing <paramref name="normal"/>,
    /// its top towards <paramref name="up"/>.
    /// </summary>
    public static void Lay(SceneObject parent, Vector3 at, Vector3 normal, Vector3 up, float size, KeyMark mark, Material material)
    {
        normal = Vector3.Normalize(normal);
        up = Vector3.Normalize(up - normal * Vector3.Dot(up, normal));
        const float thickness = 0.006f;
        var centre = at + normal * (thickness / 2 + 0.002f);
        // The plate's own axes: its polygon lies in x-z with a corner at +x, its thickness along y.
        var turn = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            up.X, up.Y, up.Z, 0,
            normal.X, normal.Y, normal.Z, 0,
            Cross(up, normal).X, Cross(up, normal).Y, Cross(up, normal).Z, 0,
            0, 0, 0, 1));
        var r = size / 2;
        switch (mark)
        {
            case KeyMark.Circle:
                Plate(parent, mark, centre, turn, MeshBuilder.Cylinder(r, thickness, 20), material);
                break;
            case KeyMark.Triangle:
                // A triangle's centre sits a third of its height above its base: drawn a little low, it fills its square.
                Plate(parent, mark, centre - up * (r * 0.2f), turn, MeshBuilder.Cylinder(r * 1.15f, thickness, 3), material);
                break;
            case KeyMark.Square:
                Plate(parent, mark, centre, turn, MeshBuilder.Box(new Vector3(size * 0.8f, thickness, size * 0.8f)), material);
                break;
            case KeyMark.Diamond:
                Plate(parent, mark, centre, turn, MeshBuilder.Cylinder(r, thickness, 4), material);
                break;
            default:
                Plate(parent, mark, centre, turn, MeshBuilder.Box(new Vector3(size, thickness, size * 0.3f)), material);
                Plate(parent, mark, centre, turn, MeshBuilder.Box(new Vector3(size * 0.3f, thickness, size)), material);
                break;
        }
    }

    /// <summary>The name of a mark's parts: "KeyMarkCircle", "KeyMarkTriangle", ….</summary>
    public static string PartName(KeyMark mark) => "KeyMark" + mark;

    private static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    private static void Plate(SceneObject parent, KeyMark mark, Vector3 at, Quaternion turn, Mesh mesh, Material material)
    {
        var part = parent.Part(PartName(mark), at, mesh, material);
        part.Transform.LocalRotation = turn;
    }
}

/// <summary>Keeps the key colours' materials in the palette the settings ask for, so a change shows at once.</summary>
internal sealed class KeyPaints : Behaviour
{
    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply() => CompoundMaterials.UseKeyPalette(Engine.Services.Settings.ColourBlindPalette);
}
