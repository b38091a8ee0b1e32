namespace Dunhold.Platform.Scenes;

/// <summary>
/// A component with per-frame steps. <see cref="Start"/> runs once before its first
/// <see cref="Update"/>; steps run only while the object is active and the behaviour enabled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Awakened) OnEnabledChanged(value);
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && Object.ActiveInHierarchy;

    internal bool Started { get; set; }

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }

    /// <summary>After animation, before drawing: camera rigs follow what moved this frame.</summary>
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnEnabledChanged(bool enabled) { }
}
