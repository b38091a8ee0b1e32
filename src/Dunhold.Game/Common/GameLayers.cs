namespace Dunhold.Game.Common;

/// <summary>The physics layers the game gives its own objects, beside the engine's <c>Layers</c>.</summary>
public static class GameLayers
{
    /// <summary>The player's own physics layer: the ceiling check, the probe and the camera ignore it.</summary>
    public const int Player = 8;

    /// <summary>
    /// The creatures' bodies: the probe and the camera see them, but the player walks through them, so
    /// a creature running past never shoves the player along (the catchers catch by distance).
    /// </summary>
    public const int Creature = 9;
}
