using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Puzzle;

/// <summary>On the win camera: when it is shown, it takes the view over from the play camera and lights the lamp across the road.</summary>
public sealed class WinView : Behaviour
{
    /// <summary>The camera the level is played through.</summary>
    public Camera? PlayCamera;

    /// <summary>The light of the lamp across the road, switched on for the win, so the opening gate shows the night beyond.</summary>
    public SceneObject? NightLamp;

    protected override void Start()
    {
        NightLamp?.SetActive(true);
        if (PlayCamera is null) return;
        PlayCamera.Enabled = false;
        // What the player held in view would float in the night before the win camera.
        foreach (var held in PlayCamera.Transform.Children) held.Object.SetActive(false);
    }
}
