/*
 * Checks that a camera's two conversions undo each other. A viewport point is turned into a ray, a
 * point on that ray is turned back into viewport coordinates, and the two must agree; a point the
 * other way along the ray must be marked as behind the camera by its depth.
 */
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Platform.Rendering;

/// <summary>Where the camera shows a world point is the inverse of the ray it casts through a viewport point.</summary>
public sealed class CameraTests
{
    /// <summary>
    /// The last row lies outside the 0 to 1 range of the visible picture: the conversions must
    /// agree there too, without clamping.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.08f, 0.93f)]
    [InlineData(0.97f, 0.12f)]
    [InlineData(-0.2f, 1.3f)]
    public void A_point_on_the_ray_through_a_viewport_point_shows_at_that_point_and_one_behind_shows_nowhere(float x, float y)
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        var holder = engine.Create("Main Camera");
        holder.Transform.Position = new Vector3(3, 1.7f, -2);
        // Turning about three axes at once, away from the origin, brings out mistakes in rotation
        // order or in the camera's position that a level camera would hide.
        holder.Transform.Rotation = Transform.FromEuler(new Vector3(-12, 140, 4));
        var camera = holder.AddComponent(new Camera { FieldOfView = 57 });
        const float aspect = 16 / 9f;

        var (origin, direction) = camera.ViewportPointToRay(new Vector2(x, y), aspect);
        var seen = camera.WorldToViewportPoint(origin + direction * 7, aspect);
        Assert.Equal(x, seen.X, 4);
        Assert.Equal(y, seen.Y, 4);
        Assert.True(seen.Z > 0);

        // The depth in Z tells front from back; X and Y are not checked for a point behind.
        Assert.True(camera.WorldToViewportPoint(origin - direction * 7, aspect).Z <= 0);
    }
}
