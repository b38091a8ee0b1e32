using Dunhold.Platform.Hosting;

namespace Dunhold.Platform.Scenes;

/// <summary>Builds the objects of one scene, as a scene file would.</summary>
public interface ISceneBuilder
{
    /// <summary>Creates the scene's objects and sets their fields.</summary>
    void Build(Engine engine);

    /// <summary>Runs once the built objects are awake (colliders are in the physics world): bakes and the like.</summary>
    void Ready(Engine engine) { }
}

/// <summary>
/// Scenes by build index. <see cref="Load"/> takes effect at the end of the frame: every object
/// that does not survive loads is destroyed, the scene's sequences end, and the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, ISceneBuilder> _scenes = new();
    private readonly Engine _engine;
    private int? _pending;

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>The build index of the scene now running; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>How many scene loads have completed.</summary>
    public int LoadCount { get; private set; }

    /// <summary>A load requested this frame, if any.</summary>
    public int? Pending => _pending;

    public void Register(int buildIndex, ISceneBuilder builder) => _scenes[buildIndex] = builder;

    public bool IsRegistered(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Asks for <paramref name="buildIndex"/> to replace the running scene at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        _pending = buildIndex;
    }

    /// <summary>Loads a scene at once (the host's first scene, tests).</summary>
    public void LoadNow(int buildIndex)
    {
        Load(buildIndex);
        ProcessPending();
    }

    internal void ProcessPending()
    {
        if (_pending is not { } index) return;
        _pending = null;
        _engine.UnloadScene();
        ActiveIndex = index;
        var builder = _scenes[index];
        builder.Build(_engine);
        _engine.OnSceneBuilt();
        builder.Ready(_engine);
        LoadCount++;
    }
}
