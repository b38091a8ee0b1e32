using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Menus;

/// <summary>
/// Keeps one background-music object alive across scene loads. The first music object to wake
/// stays for the rest of the process; a later one, from a menu scene loaded again, is removed as
/// soon as it wakes.
/// </summary>
public sealed class MusicManager : Behaviour
{
    /// <summary>The music object that survives scene loads; null until the first one wakes.</summary>
    public static SceneObject? _instance;

    protected override void Awake()
    {
        // Only an object of this game counts as living (a test's earlier engine leaves its object behind).
        if (_instance is { IsDestroyed: false } living && living != Object && living.Engine == Engine)
        {
            // Switched off at once so that its music never starts, then removed at the end of the frame.
            Object.SetActive(false);
            Destroy(Object);
            return;
        }
        _instance = Object;
        Object.KeepAcrossSceneLoads();
    }

    /// <summary>Forgets the music object (a fresh game process, in tests).</summary>
    internal static void ResetProcessValues() => _instance = null;
}
