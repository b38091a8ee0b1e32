using Dunhold.Platform.Hosting;

namespace Dunhold.Platform.Scenes;

/// <summary>
/// A named factory of scene object trees. <see cref="Engine.Instantiate"/> builds a fresh copy
/// each time; a copy is named after the template.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    /// <param name="name">The name every copy gets.</param>
    /// <param name="tag">The tag every copy gets.</param>
    /// <param name="build">Adds children and components to a fresh root object.</param>
    public Template(string name, string tag, Action<SceneObject> build)
    {
        Name = name;
        Tag = tag;
        _build = build;
    }

    public string Name { get; }
    public string Tag { get; }

    internal void Build(SceneObject root)
    {
        root.Tag = Tag;
        _build(root);
    }
}
