using System.Numerics;
using Dunhold.Rendering;
using Xunit;

namespace Dunhold.Tests.Executable.Rendering;

/// <summary>
/// The lights' grid: a pixel is never kept from a light that reaches it, and the height bands keep
/// the ground from the lamps whose cones pass over or under it.
/// </summary>
public sealed class LightGridTests
{
    private static readonly Vector3 Camera = new(3.3f, 1.7f, -4.6f);

    /// <summary>Whether the shader's light gives a point anything: inside the range and the outer cone.</summary>
    private static bool Lit(Vector4 positionRange, Vector4 spot, Vector3 point)
    {
        var toPoint = point - new Vector3(positionRange.X, positionRange.Y, positionRange.Z);
        var distance = toPoint.Length();
        if (distance >= positionRange.W || distance < 1e-4f) return distance < positionRange.W;
        return Vector3.Dot(toPoint / distance, Vector3.Normalize(new Vector3(spot.X, spot.Y, spot.Z))) > spot.W;
    }

    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            if (v.LengthSquared() is > 0.01f and <= 1f) return Vector3.Normalize(v);
        }
    }

    [Fact]
    public void No_point_a_light_reaches_is_left_out_of_its_cell()
    {
        var random = new Random(20261224);
        var grid = new LightGrid();
        var checkedPoints = 0;
        for (var light = 0; light < 300; light++)
        {
            // Helmet lamps, hand torches, wide floods and point lights, at and around head height.
            var position = Camera + new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 7 - 1.5f, random.NextSingle() * 40 - 20);
            var range = 2 + random.NextSingle() * 22;
            var axis = light % 3 == 0 ? Vector3.Normalize(new Vector3(random.NextSingle() * 2 - 1, -0.3f * random.NextSingle(), random.NextSingle() * 2 - 1)) : RandomUnit(random);
            var halfAngle = light % 7 == 0 ? 0f : (5 + random.NextSingle() * 110) * MathF.PI / 180;
            var spot = new Vector4(axis, halfAngle == 0 ? -3f : MathF.Cos(halfAngle));
            var positionRange = new Vector4(position, range);
            var ground = light % 5 == 0 ? -1.25f : 0f;
            grid.Fill(Camera, ground, [positionRange], [spot]);

            for (var sample = 0; sample < 400; sample++)
            {
                // Mostly points inside the cone, many of them near its rim and its range.
                var direction = sample % 4 == 0 ? RandomUnit(random) : Vector3.Normalize(axis + RandomUnit(random) * MathF.Tan(MathF.Max(halfAngle, 0.01f)) * random.NextSingle() * 1.1f);
                var point = position + direction * range * MathF.Sqrt(random.NextSingle());
                if (!Lit(positionRange, spot, point)) continue;
                checkedPoints++;
                Assert.True((grid.MaskAt(point) & 1) != 0,
                    $"the light at {position} (range {range:0.0}, axis {axis}, cone {spot.W:0.000}) was left out at {point}, layer {LightGrid.LayerOf(point.Y - ground)}");
            }
        }
        Assert.True(checkedPoints > 50_000, $"only {checkedPoints} lit points checked");
    }

    public static TheoryData<string, Vector3, int> Cases => new()
    {
        // A helmet lamp at head height, tipped 35° down towards +z: it lights an oval of the ground
        // from about one to seven units ahead; past that its cone runs under the ground.
        { "the ground in the oval", new(0, 0.01f, 3f), 1 },
        { "the ground past the oval", new(0, 0.01f, 9f), 0 },
        { "a head past the oval, above the cone", new(0, 1.6f, 9f), 0 },
        { "the ground behind the lamp", new(0, 0.01f, -3f), 0 },
        { "the ground beside the oval", new(4f, 0.01f, 3f), 0 },
        { "above the bands, past the oval", new(0, 6.5f, 9f), 1 },
        { "below the ground", new(0, -0.5f, 9f), 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_lamp_tipped_at_the_ground_reaches_only_the_cells_its_cone_meets(string where, Vector3 point, int expected)
    {
        var tipped = Vector3.Normalize(new Vector3(0, -MathF.Sin(35 * MathF.PI / 180), MathF.Cos(35 * MathF.PI / 180)));
        var grid = new LightGrid();
        grid.Fill(Vector3.Zero, 0f, [new Vector4(0, 1.75f, 0, 10)], [new Vector4(tipped, MathF.Cos(21 * MathF.PI / 180))]);
        Assert.True(expected == grid.MaskAt(point), $"{where}: mask {grid.MaskAt(point)}, expected {expected}");
    }

    [Fact]
    public void Lights_keep_their_own_bits_and_with_culling_off_every_cell_has_them_all()
    {
        var grid = new LightGrid();
        Vector4[] lights = [new(0, 2, 0, 4), new(10, 2, 0, 4), new(0, 2, 3, 4)];
        Vector4[] points = [new(0, 0, 1, -3), new(0, 0, 1, -3), new(0, 0, 1, -3)];
        grid.Fill(Vector3.Zero, 0f, lights, points);
        Assert.Equal(0b101, grid.MaskAt(new Vector3(0, 0.2f, 1.5f)));
        Assert.Equal(0b010, grid.MaskAt(new Vector3(10, 3f, 0)));
        Assert.Equal(0, grid.MaskAt(new Vector3(5, 1, -5)));
        Assert.Equal(0, grid.MaskAt(new Vector3(LightGrid.Cells, 0, 0)));

        grid.Fill(Vector3.Zero, 0f, lights, points, cull: false);
        Assert.Equal(0b111, grid.MaskAt(new Vector3(5, 1, -5)));
    }
}
