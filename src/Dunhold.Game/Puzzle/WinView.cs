using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Puzzle;

/// <summary>On the win camera: when it is shown, it takes the view over from the play camera.</summary>
public sealed class WinView : Behaviour
{
    /// <summary>The camera the level is played through.</summary>
    public Camera? PlayCamera;

    protected override void Start()
    {
        if (PlayCamera is null) return;
        PlayCamera.Enabled = false;
        // What the player held in view would float in the night before the win camera.
        foreach (var held in PlayCamera.Transform.Children) held.Object.SetActive(false);
    }
}
