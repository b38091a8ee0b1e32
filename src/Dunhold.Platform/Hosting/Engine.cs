using System.Numerics;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Input;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.Time;
using Dunhold.Platform.UI;

namespace Dunhold.Platform.Hosting;

/// <summary>
/// The engine: the objects of the running scene, their components, the frame loop and the
/// systems (physics, navigation, animation, audio, UI). A host calls <see cref="Frame"/> once
/// per frame and draws afterwards.
/// </summary>
/// <remarks>
/// Frame order: input → UI pointers → the keyboard's focus → Awake/Start of new components → Update → sequences and
/// schedules → fixed steps (FixedUpdate, physics with triggers, navigation) → animation →
/// LateUpdate → audio → destroys → scene load.
/// </remarks>
public sealed class Engine
{
    /// <summary>Bumped by every change of any transform's local pose or parent: world matrices worked out since are still good while it stands.</summary>
    internal long TransformChanges;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _toAwake = new();
    private readonly List<Behaviour> _toStart = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<SceneObject> _toDestroy = new();
    private long _serial;
    private bool _behavioursDirty;

    public Engine(EngineServices services, LogBook? log = null)
    {
        Services = services;
        Log = log ?? new LogBook();
        Random = new Random(services.Seed);
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(Clock);
        UI = new UISystem(Input, services.Adverts);
        Navigation = new NavigationWorld(this);
        InterstitialAds = new SimulatedInterstitialAds(services.Adverts, () => Clock.UnscaledTime, services.Settings.AdvertLoadSeconds);
        AdNetwork = new SimulatedAdNetwork(services.Adverts);
    }

    public EngineServices Services { get; }
    public LogBook Log { get; }
    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public UISystem UI { get; }
    public PhysicsWorld Physics { get; private set; } = new();
    public NavigationWorld Navigation { get; private set; }
    public AnimationSystem Animation { get; } = new();
    public AudioSystem Audio { get; } = new();
    public IInterstitialAds InterstitialAds { get; }
    public IAdNetwork AdNetwork { get; }
    public Random Random { get; }
    public RenderSettings RenderSettings { get; private set; } = new();

    /// <summary>Every mesh renderer and light of the scene, for the host to draw.</summary>
    public RendererList Renderers { get; } = new();

    /// <summary>The models whose parts the host may draw merged (one per character, a few hundred at most).</summary>
    public List<MergedModel> MergedModels { get; } = new();
    public List<Light> Lights { get; } = new();

    /// <summary>Every particle emitter of the scene, for the host to draw.</summary>
    public List<ParticleEmitter> Emitters { get; } = new();

    /// <summary>Raised when the window loses focus, so the game can pause itself.</summary>
    public event Action? FocusLost;

    /// <summary>Raised when the window has the focus again.</summary>
    public event Action? FocusGained;

    /// <summary>Whether the window has the keyboard's focus (true until a host says otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// The window lost or regained the focus: the window host calls this when its window's focus
    /// changes, the automation runner for <c>focus-lost</c> and <c>focus-gained</c>.
    /// </summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        if (focused) FocusGained?.Invoke();
        else FocusLost?.Invoke();
    }

    private string? _quitReason;

    /// <summary>
    /// Ends the game: the host stops after the frame under way and the process exits cleanly (the
    /// saved game written, the log closed, the store's lock let go). Safe from any thread (a signal
    /// handler); the first reason given is kept.
    /// </summary>
    public void Quit(string reason) => Interlocked.CompareExchange(ref _quitReason, reason, null);

    /// <summary>The game has been told to end (see <see cref="Quit"/>).</summary>
    public bool HasQuit => Volatile.Read(ref _quitReason) is not null;

    /// <summary>Why the game ends ("Quit to desktop", "the window was closed"), or null while it runs.</summary>
    public string? QuitReason => Volatile.Read(ref _quitReason);

    /// <summary>Every live object, active or not, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    // ---- objects -------------------------------------------------------------------------

    /// <summary>Creates an empty object, active, under <paramref name="parent"/> (or at the root).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { Serial = _serial++ };
        _objects.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj;
    }

    /// <summary>Builds a copy of <paramref name="template"/> as a new root object at the given pose.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var root = Create(template.Name, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        template.Build(root);
        AwakePending();
        return root;
    }

    /// <summary>Destroys <paramref name="obj"/> and its children at the end of the frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0)
    {
        if (delaySeconds > 0)
        {
            Sequences.Schedule(() => Destroy(obj), delaySeconds, 0, null);
            return;
        }
        if (!obj.IsDestroyed && !_toDestroy.Contains(obj)) _toDestroy.Add(obj);
    }

    /// <summary>The first active object named <paramref name="name"/>, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects) if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The first active object tagged <paramref name="tag"/>, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>Every object named <paramref name="name"/>, active or not (the automation runner's lookup).</summary>
    public IEnumerable<SceneObject> FindAnyNamed(string name)
    {
        foreach (var o in _objects) if (o.Name == name) yield return o;
    }

    /// <summary>The camera tagged "MainCamera" that is active, if any.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var o in _objects)
                if (o.Tag == Camera.MainTag && o.ActiveInHierarchy && o.GetComponent<Camera>() is { Enabled: true } cam) return cam;
            return null;
        }
    }

    // ---- the frame -----------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledStep"/> seconds.</summary>
    public void Frame(float unscaledStep)
    {
        // A full-screen advert holds the game as it holds a phone's: no game time passes under the card.
        Clock.Held = Services.Adverts.IsShowing;
        var fixedSteps = Clock.BeginFrame(unscaledStep);
        UI.Blocked = Services.Adverts.IsShowing;
        UI.ProcessPointers();
        UI.Focus.Update();

        AwakePending();
        StartPending();

        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.Started && b.IsActiveAndEnabled && !b.Object.IsDestroyed) b.Update();
        }

        Sequences.Tick();

        var dt = Clock.FixedDeltaTime;
        for (var step = 0; step < fixedSteps; step++)
        {
            count = _behaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _behaviours[i];
                if (b.Started && b.IsActiveAndEnabled && !b.Object.IsDestroyed) b.FixedUpdate();
            }
            Physics.Step(dt);
            Navigation.Step(dt);
        }

        Animation.Step(Clock.DeltaTime);

        count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.Started && b.IsActiveAndEnabled && !b.Object.IsDestroyed) b.LateUpdate();
        }

        if (MainCamera is { } cam)
        {
            Audio.ListenerPosition = cam.Transform.Position;
            Audio.ListenerRight = cam.Transform.Right;
            Audio.ListenerForward = cam.Transform.Forward;
        }
        ApplyVolumes();
        Audio.Update(Clock.UnscaledDeltaTime);

        FlushDestroys();
        Input.EndFrame();
        Scenes.ProcessPending();
    }

    /// <summary>The settings' volumes on the mixer, every frame, so a change is heard at once.</summary>
    private void ApplyVolumes()
    {
        var settings = Services.Settings;
        Audio.MasterVolume = Math.Clamp(settings.Volume, 0f, 1f);
        Audio.MusicVolume = Math.Clamp(settings.MusicVolume, 0f, 1f);
        Audio.EffectsVolume = Math.Clamp(settings.EffectsVolume, 0f, 1f);
    }

    // ---- lifecycle plumbing --------------------------------------------------------------

    internal void OnComponentAdded(Component component)
    {
        _toAwake.Add(component);
        if (component is Behaviour b)
        {
            _behaviours.Add(b);
        }
    }

    internal void OnActiveChanged(Component component, bool active)
    {
        if (!component.Awakened)
        {
            if (active && !_toAwake.Contains(component)) _toAwake.Add(component);
            return;
        }
        component.OnActiveChanged(active);
        if (active && component is Behaviour { Started: false } b && !_toStart.Contains(b)) _toStart.Add(b);
    }

    /// <summary>Wakes every component added since the last call whose object is active.</summary>
    internal void AwakePending()
    {
        // Awake may add components; loop until nothing new wakes.
        for (var i = 0; i < _toAwake.Count; i++)
        {
            var c = _toAwake[i];
            if (c.Awakened || c.Object.IsDestroyed || !c.Object.ActiveInHierarchy) continue;
            c.Awakened = true;
            c.Awake();
            if (c is Behaviour b) _toStart.Add(b);
        }
        _toAwake.RemoveAll(static c => c.Awakened || c.Object.IsDestroyed);
    }

    private void StartPending()
    {
        for (var i = 0; i < _toStart.Count; i++)
        {
            var b = _toStart[i];
            if (b.Started || b.Object.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            b.Start();
        }
        _toStart.RemoveAll(static b => b.Started || b.Object.IsDestroyed);
    }

    private void FlushDestroys()
    {
        if (_toDestroy.Count > 0)
        {
            // Destroying may queue more (OnDestroy handlers); take them in rounds.
            while (_toDestroy.Count > 0)
            {
                var batch = _toDestroy.ToArray();
                _toDestroy.Clear();
                foreach (var obj in batch) DestroyNow(obj);
            }
        }
        if (_behavioursDirty)
        {
            _behaviours.RemoveAll(static b => b.Object.IsDestroyed);
            _objects.RemoveAll(static o => o.IsDestroyed);
            _behavioursDirty = false;
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.Object);
        obj.MarkDestroyed();
        foreach (var c in obj.Components) if (c.Awakened) c.OnDestroy();
        obj.Transform.SetParent(null, worldPositionStays: false);
        _behavioursDirty = true;
    }

    internal void UnloadScene()
    {
        Sequences.EndScene();
        foreach (var obj in _objects.ToArray())
            if (obj.Transform.Parent is null && !obj.SurvivesSceneLoad) DestroyNow(obj);
        _toAwake.RemoveAll(static c => c.Object.IsDestroyed);
        _toStart.RemoveAll(static b => b.Object.IsDestroyed);
        _toDestroy.Clear();
        FlushDestroys();
        Audio.Prune();
        UI.Reset();
        Physics.Dispose();
        Physics = new PhysicsWorld();
        Navigation = new NavigationWorld(this);
        RenderSettings = new RenderSettings();
        FocusLost = null;
        FocusGained = null;
    }

    internal void OnSceneBuilt() => AwakePending();
}

/// <summary>The reasons the hosts give <see cref="Engine.Quit"/>; the game gives its own for its Quit buttons.</summary>
public static class QuitReasons
{
    /// <summary>The window's close button, Alt+F4 or the window manager's close.</summary>
    public const string WindowClosed = "the window was closed";

    /// <summary>The system asked the process to end (SIGTERM).</summary>
    public const string Terminated = "the system asked the game to end";

    /// <summary>The terminal or console the game was started from was closed (SIGHUP, Windows' console close).</summary>
    public const string ConsoleClosed = "its terminal was closed";

    /// <summary>The player's session is ending: logging off, shutting down (Windows).</summary>
    public const string SessionEnding = "the session is ending";
}
