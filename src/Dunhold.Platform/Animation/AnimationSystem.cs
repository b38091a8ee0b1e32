namespace Dunhold.Platform.Animation;

/// <summary>Advances every animator once per frame, after the fixed steps.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem() { }

    internal void Step(float dt) { }
}
