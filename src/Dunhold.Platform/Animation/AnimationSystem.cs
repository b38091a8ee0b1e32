namespace Dunhold.Platform.Animation;

/// <summary>Advances every active animator once per frame, after the fixed steps.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animator> _animators = new();

    internal AnimationSystem() { }

    /// <summary>How many animators are registered (active or not).</summary>
    public int Count => _animators.Count;

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);

    internal void Step(float dt)
    {
        // Events may create animators: those start next frame.
        var count = _animators.Count;
        for (var i = 0; i < count && i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsActiveAndEnabled && !a.Object.IsDestroyed) a.Step(dt, a.Clock.UnscaledDeltaTime);
        }
    }
}
