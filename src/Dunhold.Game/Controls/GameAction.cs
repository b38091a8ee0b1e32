namespace Dunhold.Game.Controls;

/// <summary>
/// What the player can bind a key to (and some a pad button): the desktop's walking and the presses of
/// the level's controls, the pointer, the pause, the window mode and the frame times' overlay. <see cref="GameActions"/> has each
/// one's name in the settings file, its label and its default bindings.
/// </summary>
public enum GameAction
{
    Forward,
    Back,
    Left,
    Right,
    Jump,
    Crouch,
    Interact,
    Drop,
    Pause,
    LockPointer,
    Fullscreen,
    FrameTimes,
}
