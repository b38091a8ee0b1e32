using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Controls;

/// <summary>Keeps the level camera's field of view at the settings' value (less <see cref="Narrower"/>), so a change shows at once.</summary>
public sealed class FieldOfViewSetting : Behaviour
{
    /// <summary>Degrees fewer than the setting: the shoulder camera sees a little narrower than the eyes.</summary>
    public float Narrower;

    protected override void LateUpdate()
    {
        if (Object.GetComponent<Camera>() is { } camera) camera.FieldOfView = Engine.Services.Settings.FieldOfView - Narrower;
    }
}
