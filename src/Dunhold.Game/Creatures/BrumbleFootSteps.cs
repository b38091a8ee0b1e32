namespace Dunhold.Game.Creatures;

/// <summary>The chaser's heavy footsteps, on its model object.</summary>
public sealed class BrumbleFootSteps : CreatureFootSteps
{
}
