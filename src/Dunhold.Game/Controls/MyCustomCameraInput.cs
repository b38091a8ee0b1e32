using Dunhold.Platform.Characters;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Controls;

/// <summary>
/// The look input of the camera rig: the drag of the look area, x as it is and y negated (drag up
/// looks up), in pixels per frame; the desktop's mouse-look and right stick add to it.
/// </summary>
public sealed class MyCustomCameraInput : Behaviour, ICameraInput
{
    public FixedTouchField? FixedTouch;

    /// <summary>The desktop look input (mouse, right stick), if any.</summary>
    public DesktopControls? Desktop;

    public float GetHorizontalCameraInput() => (FixedTouch?.TouchDist.X ?? 0) + (Desktop?.LookDelta.X ?? 0);

    public float GetVerticalCameraInput() => -(FixedTouch?.TouchDist.Y ?? 0) - (Desktop?.LookDelta.Y ?? 0);
}
