using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Game.Controls;

/// <summary>
/// In third person the body turns with the player: dragging the view round on the spot turns the
/// standing body to look the way the view does (it does not stay side-on to the camera), and walking
/// still turns it to the way it goes.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BodyTurnTests
{
    [Theory]
    [InlineData(300)]
    [InlineData(-450)]
    public void Turning_the_view_on_the_spot_turns_the_standing_body_to_it(int drag)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.GameMode, 2);
        var g = new GameHarness(prefs).Load(SceneIndex.LevelThirdPerson);
        Assert.Null(g.RunScript("wait 0.5").Failure);
        var body = g.Object("cop").Transform;
        var rig = g.Component<CameraRig>("CameraControls");
        var before = Flat(body.Forward);

        Assert.Null(g.RunScript($"drag {drag} 0\nwait 1.5").Failure);
        var view = Flat(rig.Forward);
        Assert.True(Vector3.Dot(before, view) < 0.9f, $"the drag turned the view only from {before} to {view}");
        Assert.True(Vector3.Dot(Flat(body.Forward), view) > 0.99f, $"the body faces {Flat(body.Forward)}, the view {view}");
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });
}
