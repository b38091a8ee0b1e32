using System.Globalization;
using System.Numerics;
using System.Text;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Game.Automation;

/// <summary>
/// The <c>trace</c> command's writer: every so many frames a line with the script line, the
/// countdown, the lives, where the player stands and every creature's place and state, and a line
/// at once whenever a creature catches the player or a level starts again. It shows why a
/// playthrough with creatures went wrong.
/// </summary>
internal sealed class CreatureTrace(ScriptContext context, TextWriter writer, int everyFrames)
{
    private long _frames;
    private readonly HashSet<SceneObject> _caught = new();
    private SceneObject? _player;

    public void Step()
    {
        var engine = context.Engine;
        var player = engine.FindWithTag("Player");
        if (player is not null && player != _player)
        {
            if (_player is not null) Write("level started again");
            _player = player;
            _caught.Clear();
        }
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed || _caught.Contains(o)) continue;
            if (CreatureScriptCommands.Describe(o) != "caught") continue;
            _caught.Add(o);
            Write($"caught by {Name(o)} at {Place(o)}");
        }
        if (_frames++ % everyFrames == 0) Write(Snapshot(engine, player));
    }

    private string Snapshot(Engine engine, SceneObject? player)
    {
        var line = new StringBuilder();
        var timer = engine.FindAnyNamed("Timer").Select(o => o.GetComponent<Timer>()).FirstOrDefault(t => t is not null);
        line.Append(CultureInfo.InvariantCulture, $"left {timer?.timeRemaining ?? 0:0.0} lives {engine.Services.Preferences.GetInt(PrefKeys.Lifes)}");
        if (player is not null) line.Append(" player ").Append(Place(player));
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Transform.Parent is not null) continue;
            var state = CreatureScriptCommands.Describe(o);
            if (state is null) continue;
            line.Append(" | ").Append(Name(o)).Append(' ').Append(state).Append(' ').Append(Place(o));
            if (player is not null)
                line.Append(CultureInfo.InvariantCulture, $" d {Vector3.Distance(o.Transform.Position, player.Transform.Position):0.0}");
        }
        return line.ToString();
    }

    private static string Name(SceneObject o) =>
        o.GetComponent<SoldierAI>() is { } soldier ? $"soldier(road {soldier.which_road})" : o.Name;

    private static string Place(SceneObject o) =>
        string.Create(CultureInfo.InvariantCulture, $"({o.Transform.Position.X:0.0}, {o.Transform.Position.Z:0.0})");

    private void Write(string text) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{context.Engine.Clock.UnscaledTime,7:0.00} line {context.Line,3}: {text}"));
}
