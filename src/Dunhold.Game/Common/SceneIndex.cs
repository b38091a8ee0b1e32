namespace Dunhold.Game.Common;

/// <summary>The five scenes, by build index.</summary>
public static class SceneIndex
{
    public const int MainMenu = 0;
    public const int CameraType = 1;
    public const int GameMode = 2;
    public const int LevelThirdPerson = 3;
    public const int LevelFirstPerson = 4;
}
