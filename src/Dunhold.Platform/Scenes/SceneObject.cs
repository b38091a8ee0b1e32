using System.Numerics;
using Dunhold.Platform.Hosting;

namespace Dunhold.Platform.Scenes;

/// <summary>
/// A thing in a scene: a name, a tag, a physics layer, an active flag, a transform and components.
/// Created through <see cref="Engine.Create"/> or by instantiating a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        _activeInHierarchy = true;
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>Kept when another scene loads (the music object).</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creation order, used to make lookups deterministic.</summary>
    internal long Serial { get; set; }

    /// <summary>Marks this root object to survive scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        SurvivesSceneLoad = true;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one object only.");
        component.Attach(this);
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t) results.Add(t);
    }

    /// <summary>Finds a component on this object or any descendant (depth first), active or not.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds a component on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds a child object, positioned locally.</summary>
    public SceneObject AddChild(string name, Vector3 localPosition = default)
    {
        var child = Engine.Create(name, this);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    internal void OnParentChanged() => RefreshActive();

    internal void MarkDestroyed() => IsDestroyed = true;

    private void RefreshActive()
    {
        var parentActive = Transform.Parent?.Object.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            foreach (var c in _components) Engine.OnActiveChanged(c, now);
        }
        // By index: a foreach over the read-only list would box its enumerator on every call.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Object.RefreshActive();
    }

    public override string ToString() => Name;
}
