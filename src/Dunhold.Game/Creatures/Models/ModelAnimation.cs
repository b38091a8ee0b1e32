using Dunhold.Platform.Animation;

namespace Dunhold.Game.Creatures.Models;

/// <summary>Turns a model's keyframe tables into engine clips, and keeps one controller per kind of model.</summary>
internal static class ModelAnimation
{
    /// <summary>
    /// The engine clip for <paramref name="table"/> on the model whose joints <paramref name="rest"/> describes:
    /// turns and offsets become local rotations and positions, curves set the animator's float of that name,
    /// events call the operation of that name on the model object's components.
    /// </summary>
    public static AnimationClip ToClip(ClipTable table, PoseTarget rest)
    {
        var clip = new AnimationClip(table.Name, table.Length, table.Loop);
        foreach (var track in table.Tracks)
        {
            var path = rest.Path(track.Joint)
                ?? throw new InvalidOperationException($"clip '{table.Name}' moves '{track.Joint}', which the model does not have");
            var keys = track.Times.Zip(track.Values).ToArray();
            if (track.IsOffset)
                clip.Position(path, keys.Select(k => (k.First, rest.Position(track.Joint, k.Second))).ToArray());
            else
                clip.Rotation(path, keys.Select(k => (k.First, rest.Rotation(track.Joint, k.Second))).ToArray());
        }
        foreach (var curve in table.Curves)
        {
            var parameter = curve.Parameter;
            clip.Float("", (obj, value) => obj.GetComponent<Animator>()?.SetFloat(parameter, value),
                curve.Times.Zip(curve.Values).ToArray());
        }
        foreach (var e in table.Events) clip.Event(e.Time, e.Name);
        return clip;
    }
}

/// <summary>
/// One animator controller shared by every copy of a model (a hundred soldiers use one), built
/// from the first copy's rest pose, which every copy shares.
/// </summary>
internal sealed class ControllerCache
{
    private readonly Lock _gate = new();
    private AnimatorController? _controller;

    public AnimatorController Get(Func<AnimatorController> build)
    {
        lock (_gate) return _controller ??= build();
    }
}
