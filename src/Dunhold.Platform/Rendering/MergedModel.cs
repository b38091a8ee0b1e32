using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Rendering;

/// <summary>
/// Marks a model of rigid parts (a character: shapes hung under joints) that the host may draw
/// as one: the mesh renderers on and below its object join it when they wake, and the host merges
/// their meshes into one with a transform per part, so a soldier of thirty parts costs one draw call
/// instead of thirty. A part still moves, hides, changes material or leaves the model's hierarchy
/// (a ragdoll limb) on its own; the host follows. Add it to the model's root before its parts wake.
/// </summary>
public sealed class MergedModel : Component
{
    private readonly List<MeshRenderer> _parts = new();

    /// <summary>The parts, in the order they woke.</summary>
    public IReadOnlyList<MeshRenderer> Parts => _parts;

    /// <summary>Bumped whenever a part joins or leaves, so the host knows to merge again.</summary>
    public int PartsVersion { get; private set; }

    /// <summary>Set by the host: what it keeps for drawing this model.</summary>
    public object? HostHandle { get; set; }

    internal void Join(MeshRenderer part)
    {
        _parts.Add(part);
        PartsVersion++;
    }

    internal void Leave(MeshRenderer part)
    {
        if (_parts.Remove(part)) PartsVersion++;
    }

    protected internal override void Awake() => Engine.MergedModels.Add(this);

    protected internal override void OnDestroy()
    {
        Engine.MergedModels.Remove(this);
        foreach (var part in _parts) part.Model = null;
        _parts.Clear();
        PartsVersion++;
    }
}
