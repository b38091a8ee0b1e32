namespace Dunhold.Platform.Navigation;

/// <summary>The scene's baked navigation grid and the agents that walk it.</summary>
public sealed class NavigationWorld
{
    internal NavigationWorld() { }

    /// <summary>Moves every agent by one fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Forgets the grid and the agents (a scene load).</summary>
    internal void Reset() { }
}
