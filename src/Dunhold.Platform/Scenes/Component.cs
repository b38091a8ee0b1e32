using System.Collections;
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Platform.Time;

namespace Dunhold.Platform.Scenes;

/// <summary>
/// A piece of behaviour or data attached to a scene object. Components are told when they wake
/// (<see cref="Awake"/>, once, when the object is first active) and when they are destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Object.Transform;
    public Engine Engine => Object.Engine;
    public GameClock Clock => Engine.Clock;
    public ILog Log => Engine.Log;
    public IPreferences Prefs => Engine.Services.Preferences;

    internal bool Awakened { get; set; }

    internal bool IsAttached => _object is not null;

    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>Called once, the first time the object is active after this component is added.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called when the object (or this component) is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the object becomes active or inactive in the hierarchy.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    // Shorthands for the engine calls that game code makes all the time.

    /// <summary>The first active object with this name, or null.</summary>
    protected SceneObject? Find(string name) => Engine.Find(name);

    /// <summary>The first active object with this tag, or null.</summary>
    protected SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);

    protected SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        Engine.Instantiate(template, position, rotation);

    protected void Destroy(SceneObject obj, float delaySeconds = 0) => Engine.Destroy(obj, delaySeconds);

    /// <summary>Starts a timed sequence owned by this component's object.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(routine, Object);

    /// <summary>Makes a <see cref="Delay"/> owned by this component's object: <paramref name="then"/> after a wait, armed again and again.</summary>
    protected Delay CreateDelay(Action then) => Engine.Sequences.Delay(then, Object);

    /// <summary>Runs <paramref name="action"/> after <paramref name="first"/> seconds of game time, then every <paramref name="every"/> seconds.</summary>
    protected Schedule Schedule(Action action, float first, float every) => Engine.Sequences.Schedule(action, first, every, Object);
}
