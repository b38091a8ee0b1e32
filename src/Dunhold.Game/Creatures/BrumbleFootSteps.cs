namespace Dunhold.Game.Creatures;

/// <summary>
/// The chaser's heavy footsteps, on its model object: its walk clip calls <see cref="CreatureFootSteps.anim_footsteps"/>
/// through the "FootStep" event once per step, and the model's own audio source plays it.
/// </summary>
public sealed class BrumbleFootSteps : CreatureFootSteps
{
}
