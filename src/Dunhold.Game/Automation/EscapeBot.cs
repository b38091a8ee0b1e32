using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Automation;

/// <summary>How the escape bot plays: the careful walk of the hunted playthroughs, or a player who slips now and then.</summary>
public enum BotTemper
{
    Careful,
    Imperfect,
}

/// <summary>
/// <c>play-on-lives careful|imperfect SEED [FILE]</c>: plays the whole game on the player's lives, as
/// a player does. It works out the next step of the chain from what a player knows (the saved
/// progress, what it carries, what stands in the level, the lives and the countdown on the HUD) and
/// does it with the player's own commands (<c>walk-wary</c> or <c>walk-to</c>, <c>look-at</c>,
/// <c>press</c>, <c>wait</c>, <c>drag</c>). After a catch it waits for the level to load again and
/// carries on from where the player now stands toward what is still to do, until the win, the time-out
/// or the last life. The imperfect player draws its slips from its own random numbers, seeded by SEED:
/// some legs walked straight (<c>walk-to</c>), a pause after a pickup, a wrong padlock or door tried
/// first, a look around when a creature is near enough to be heard. The outcome goes to the log
/// (<c>bot: …</c>) and, with FILE, as one line of <c>key=value</c> words to that file.
/// </summary>
internal sealed class EscapeBot
{
    /// <summary>Failures in a row on one step before the bot gives up (a bot fault, not a player's).</summary>
    private const int MostFailures = 8;

    /// <summary>How near a creature is heard (its steps, the chaser's heartbeat).</summary>
    private const float Hearing = 12f;

    /// <param name="Item">What must be carried to it (null: nothing), found by its object name, which is its inventory prefix.</param>
    /// <param name="Hand">The hint control pressed to pick the item.</param>
    private readonly record struct Tool(string Item, string Hand);

    /// <param name="Done">The saved marker that says it is done.</param>
    /// <param name="Target">The object acted on, and its hint control.</param>
    /// <param name="Settle">Seconds to let pass after (a padlock falling, the tank firing).</param>
    /// <param name="Door">A padlock or a door: the imperfect player may try a wrong one first.</param>
    private readonly record struct Step(string Done, string Target, string Hand, Tool? Tool, float Settle = 0, bool Door = false);

    private static readonly Tool GreenKey = new("GreenKey", "GreenKeyHand"), RedKey = new("RedKey", "RedKeyHand"),
        Wrench = new("Wrench", "WrenchPickHand"), Extinguisher = new("FireExtinguisher", "FireExtinguisherPickHand"),
        BlueKey = new("BlueKey", "BlueKeyHand"), Gasoline = new("Gasoline", "GasolinePickHand"),
        OrangeKey = new("OrangeKey", "OrangeKeyHand"), Missile = new("TankMissile", "TankMissilePickHand"),
        YellowKey = new("YellowKey", "YellowKeyHand"), KeyCard = new("BlueKeyCard", "BlueKeyCardHand");

    /// <summary>The chain of the level, in order (the level plan's chain).</summary>
    private static readonly Step[] Chain =
    [
        new(PrefKeys.OpenedGreenLock, "Green_Lock", "GreenLockHand", GreenKey, 0.5f, Door: true),
        new(PrefKeys.OpenedGreenDoor, "GREEN_DOOR", "GreenDoorHand", null, Door: true),
        new(PrefKeys.OpenedRedLock, "Red_Lock", "RedLockHand", RedKey, 0.5f, Door: true),
        new(PrefKeys.OpenedRedDoor, "RED_DOOR", "RedDoorHand", null, Door: true),
        new(PrefKeys.KitchenScreenBoardRepaired, "Kitchen_Board", "Kitchen_BoardHand", Wrench),
        new(PrefKeys.TuredOffFireUp, "Up_Fire", "UpFire_Hand", Extinguisher),
        new(PrefKeys.OpenedBlueLock, "Blue_Lock", "BlueLockHand", BlueKey, 0.5f, Door: true),
        new(PrefKeys.OpenedBlueDoor, "BLUE_DOOR", "BlueDoorHand", null, Door: true),
        new(PrefKeys.TankDidMove, "Tank_Gasoline_Collider", "GasolinePlace_Hand", Gasoline),
        new(PrefKeys.OpenedOrangeLock, "Orange_Lock", "OrangeLockHand", OrangeKey, 0.5f, Door: true),
        new(PrefKeys.OpenedOrangeDoor, "ORANGE_DOOR", "OrangeDoorHand", null, Door: true),
        new(PrefKeys.TankShooted, "Tank_Missile_Collider", "TankMissilePlace_Hand", Missile, 3f),
        new(PrefKeys.OpenedYellowDoor, "YELLOW_DOOR", "YellowDoorHand", YellowKey, Door: true),
        new(PrefKeys.OpenedBlueKeyCardDoor, "BlueKeyCard_Board", "BlueKeyCardLockHand", KeyCard),
        new(PrefKeys.EscapeScreenBoardRepaired, "Escape_Board", "Escape_BoardHand", Wrench),
        new(PrefKeys.TuredOffFireGate, "Gate_Fire", "GateFire_Hand", Extinguisher),
    ];

    /// <summary>The carrots that send the ally, with their hint controls.</summary>
    private static readonly Tool[] Carrots = [new("Carrot1", "CarrotPickHand"), new("Carrot2", "Carrot2_PickHand")];

    private readonly ScriptRunner _runner;
    private readonly ScriptContext _c;
    private readonly BotTemper _temper;
    private readonly Random _random;

    /// <summary>Which way the player moves off when a step keeps failing (both players do; its own draws, so the slips stay as they fall).</summary>
    private readonly Random _unstuck;
    private readonly string? _file;
    private readonly int _seed;

    /// <summary>The last sub-command's failure, or null when it passed.</summary>
    private string? _failure;

    private readonly List<string> _catches = [];
    private int _life = 1;
    private bool _sentAlly;

    private EscapeBot(ScriptRunner runner, ScriptContext c, BotTemper temper, int seed, string? file)
    {
        _runner = runner;
        _c = c;
        _temper = temper;
        _seed = seed;
        _random = new Random(seed);
        _unstuck = new Random(~seed);
        _file = file;
    }

    public static void Register(ScriptRunner runner) =>
        runner.Register("play-on-lives", "play-on-lives careful|imperfect SEED [FILE]", 2, 3, (c, a) =>
        {
            var temper = a[0] switch
            {
                "careful" => BotTemper.Careful,
                "imperfect" => BotTemper.Imperfect,
                _ => throw new ScriptFailure($"the player is careful or imperfect, not \"{a[0]}\""),
            };
            var file = a.Count > 2 ? (Path.IsPathRooted(a[2]) ? a[2] : Path.Combine(c.Folder, a[2])) : null;
            return new EscapeBot(runner, c, temper, ScriptContext.ParseInt(a[1], "SEED"), file).Play();
        });

    /// <summary>A saved integer, as the HUD and the level read it.</summary>
    private int Pref(string key) => _c.Engine.Services.Preferences.GetInt(key);

    private bool Marked(string key) => Pref(key) == 1;

    private IEnumerator Play()
    {
        var lives = Pref(PrefKeys.Lifes);
        var failures = 0;
        string? lastStep = null;
        while (true)
        {
            if (RunFlags.gameover)
            {
                if (Shown("WinCanvas")) { Finish("won", lives); yield break; }
                if (PuzzleScriptCommands.Countdown(_c) is { timeRemaining: <= 0 }) { Finish("out-of-time", lives); yield break; }
                var catcher = Catcher();
                _catches.Add(string.Create(CultureInfo.InvariantCulture, $"{catcher}@{Level.Timer.RunSeconds - (PuzzleScriptCommands.Countdown(_c)?.timeRemaining ?? 0):0}"));
                var loads = _c.Engine.Scenes.LoadCount;
                // The catch plays out; the level loads again, or the last life ends the game.
                for (var frame = 0; _c.Engine.Scenes.LoadCount == loads; frame++)
                {
                    if (frame > ScriptContext.FramesFor(15)) { Finish("out-of-lives", 0); yield break; }
                    yield return null;
                }
                yield return null;
                yield return null;
                lives = Pref(PrefKeys.Lifes);
                _life++;
                _sentAlly = false;
                failures = 0;
                continue;
            }
            foreach (var s in Chores()) yield return s;

            if (AllyDue() is { } carrot)
            {
                _sentAlly = true;
                foreach (var s in SendAlly(carrot)) yield return s;
                continue;
            }
            var step = Chain.FirstOrDefault(s => !Marked(s.Done));
            if (step.Target is null) { yield return null; continue; }
            var name = step.Tool is { } tool && !PuzzleScriptCommands.IsCarrying(tool.Item) ? tool.Item : step.Target;
            if (name != lastStep) failures = 0;
            lastStep = name;
            foreach (var s in name == step.Target ? Use(step) : Pick(step.Tool!.Value)) yield return s;
            if (_failure is null || RunFlags.gameover) continue;
            _c.Engine.Log.Write($"bot: {name}: {_failure}");
            if (++failures >= MostFailures) { Finish("stuck", lives, $"{name}: {_failure}"); yield break; }
            foreach (var s in failures < 2 ? Do("wait-wary", "1") : Wander()) yield return s;
        }
    }

    /// <summary>After failing twice in a row, a player moves about a little before trying again.</summary>
    private IEnumerable Wander()
    {
        var angle = _unstuck.NextSingle() * MathF.Tau;
        var stick = new[] { MathF.Cos(angle), MathF.Sin(angle) }.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)).ToArray();
        foreach (var s in Do("stick", stick)) yield return s;
        foreach (var s in Do("wait", "1")) yield return s;
        foreach (var s in Do("stick", "0", "0")) yield return s;
    }

    /// <summary>What a player does whenever the screen asks: closes an advert, resumes from a checkpoint's pause.</summary>
    private IEnumerable Chores()
    {
        if (_c.Engine.Services.Adverts.IsShowing) foreach (var s in Do("close-advert")) yield return s;
        if (Shown("Resume")) foreach (var s in Do("press", "Resume")) yield return s;
    }

    private IEnumerable Pick(Tool tool)
    {
        foreach (var s in Reach(tool.Item)) yield return s;
        if (_failure is not null) yield break;
        foreach (var s in Do("press", tool.Hand)) yield return s;
        if (_failure is not null) yield break;
        if (_temper == BotTemper.Imperfect)
        {
            var pause = 1 + 2 * _random.NextSingle();
            foreach (var s in Do("wait", pause.ToString("0.00", CultureInfo.InvariantCulture))) yield return s;
        }
    }

    private IEnumerable Use(Step step)
    {
        if (step.Door && _temper == BotTemper.Imperfect && _random.NextSingle() < 0.3f && WrongDoor(step) is { } wrong)
        {
            // Tried first, and found shut: the player turns back to the right one.
            foreach (var s in Reach(wrong.Target)) yield return s;
            if (_failure is null) foreach (var s in Do("press", wrong.Hand)) yield return s;
            if (RunFlags.gameover) yield break;
        }
        foreach (var s in Reach(step.Target)) yield return s;
        if (_failure is not null) yield break;
        foreach (var s in Do("press", step.Hand)) yield return s;
        if (_failure is not null) yield break;
        foreach (var s in Chores()) yield return s;
        if (step.Settle > 0)
            foreach (var s in Do("wait-wary", step.Settle.ToString("0.0", CultureInfo.InvariantCulture))) yield return s;
    }

    /// <summary>A padlock or door further on in the chain that stands in the level, not yet opened.</summary>
    private Step? WrongDoor(Step right)
    {
        var others = Chain.Where(s => s.Door && s.Target != right.Target && !Marked(s.Done) && Shown(s.Target)).ToList();
        return others.Count == 0 ? null : others[_random.Next(others.Count)];
    }

    /// <summary>Walks to the object and turns the view to it: wary, or (a share of the imperfect player's legs) straight.</summary>
    private IEnumerable Reach(string name)
    {
        if (_temper == BotTemper.Imperfect && Heard() && _random.NextSingle() < 0.5f)
            foreach (var s in LookAround()) yield return s;
        var straight = _temper == BotTemper.Imperfect && _random.NextSingle() < 1 / 3f;
        foreach (var s in Do(straight ? "walk-to" : "walk-wary", name)) yield return s;
        if (_failure is not null) yield break;
        foreach (var s in Do("look-at", name)) yield return s;
    }

    /// <summary>Stops and turns the view one way and the other, as a player does at a sound.</summary>
    private IEnumerable LookAround()
    {
        var side = _random.Next(2) == 0 ? -1 : 1;
        foreach (var dx in new[] { 320 * side, -640 * side, 320 * side })
        {
            foreach (var s in Do("drag", dx.ToString(CultureInfo.InvariantCulture), "0")) yield return s;
            foreach (var s in Do("wait", "0.4")) yield return s;
            if (RunFlags.gameover) yield break;
        }
    }

    /// <summary>The carrot to send the ally with: once a life, when the chaser is out and not held, and the ally idle.</summary>
    private Tool? AllyDue()
    {
        if (_sentAlly || _c.AnyNamed("Vorlag").FirstOrDefault() is not { ActiveInHierarchy: true } chaser) return null;
        if (CreatureScriptCommands.Describe(chaser) is not ("idle" or "chasing")) return null;
        if (_c.AnyNamed("Quenby_AI").FirstOrDefault() is not { } ally || CreatureScriptCommands.Describe(ally) != "idle") return null;
        foreach (var carrot in Carrots)
            if (Shown(carrot.Item)) return carrot;
        return null;
    }

    private IEnumerable SendAlly(Tool carrot)
    {
        foreach (var s in Pick(carrot)) yield return s;
        if (_failure is not null) yield break;
        foreach (var s in Reach("Quenby_AI")) yield return s;
        if (_failure is not null) yield break;
        foreach (var s in Do("press", "Quenby_InteractionHand")) yield return s;
    }

    /// <summary>A creature near enough to be heard: the chaser out and not held, or a soldier.</summary>
    private bool Heard()
    {
        var feet = WorldScriptCommands.Player(_c).Transform.Position;
        foreach (var o in _c.Engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var loud = o.GetComponent<SoldierAI>() is { IsDying: false } || o.GetComponent<Brumble>() is { Morvik_being_stopped_by_NPC: false };
            if (loud && Vector3.Distance(o.Transform.Position, feet) < Hearing) return true;
        }
        return false;
    }

    private string Catcher()
    {
        foreach (var o in _c.Engine.Objects)
            if (!o.IsDestroyed && CreatureScriptCommands.Describe(o) == "caught")
                return o.GetComponent<SoldierAI>() is not null ? "soldier" : o.Name;
        return "unknown";
    }

    private bool Shown(string name) => _c.AnyNamed(name).Any(o => o.ActiveInHierarchy);

    /// <summary>
    /// Runs a player command as its own script line would (it goes on the next frame), keeping its
    /// failure in <see cref="_failure"/>; it is cut short when the run ends under it.
    /// </summary>
    private IEnumerable Do(string name, params string[] args)
    {
        _failure = null;
        IEnumerator? steps;
        try { steps = _runner.Start(_c, name, args); }
        catch (ScriptFailure f) { _failure = f.Message; yield break; }
        if (steps is null) yield break;
        yield return null;
        while (true)
        {
            bool more;
            try { more = steps.MoveNext(); }
            catch (ScriptFailure f) { _failure = f.Message; yield break; }
            if (!more) yield break;
            if (RunFlags.gameover && name != "press") { _failure = "the run has ended"; (steps as IDisposable)?.Dispose(); yield break; }
            yield return null;
        }
    }

    private void Finish(string outcome, int lives, string? why = null)
    {
        var left = PuzzleScriptCommands.Countdown(_c)?.timeRemaining ?? 0;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"player={_temper.ToString().ToLowerInvariant()} seed={_seed} outcome={outcome} life={_life} lives={(outcome == "won" ? lives : 0)} left={(outcome == "won" ? left : 0):0.0} catches={(_catches.Count == 0 ? "-" : string.Join(',', _catches))}");
        if (why is not null) line += " why=\"" + why.Replace('"', '\'') + "\"";
        _c.Engine.Log.Write("bot: " + line);
        if (_file is null) return;
        try { File.WriteAllText(_file, line + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptFailure($"cannot write the outcome \"{_file}\": {e.Message}");
        }
    }
}
