/*
 * Registers script commands that compare the puzzle's present state with what a script expects,
 * and throw a ScriptFailure naming the actual state when the two differ. The handlers only read:
 * item and door flags from RunFlags, crosshair objects by name, and the scene's Timer. Both tables
 * hold delegates rather than values, so a check sees the flag as it is when the command runs, not
 * when it was registered. The twelve item flags appear in both tables, under an inventory prefix
 * in one and the field's name in the other, so a new item needs an entry in each.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Hud;
using Dunhold.Platform.Hosting;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Game.Automation;

/// <summary>Script commands about the puzzle: what is carried, the crosshair, the process-wide flags, the countdown.</summary>
public static class PuzzleScriptCommands
{
    /// <summary>The carried flag of each item, by its inventory prefix.</summary>
    private static readonly (string Prefix, Func<bool> Carried)[] Carried =
    [
        ("GreenKey", static () => RunFlags.has_green_key),
        ("RedKey", static () => RunFlags.has_red_key),
        ("BlueKey", static () => RunFlags.has_blue_key),
        ("OrangeKey", static () => RunFlags.has_orange_key),
        ("YellowKey", static () => RunFlags.has_yellow_key),
        ("Wrench", static () => RunFlags.has_wrench),
        ("FireExtinguisher", static () => RunFlags.has_FireExtinguisher),
        ("Gasoline", static () => RunFlags.has_Gasoline),
        ("TankMissile", static () => RunFlags.has_TankMissile),
        ("BlueKeyCard", static () => RunFlags.has_BlueKeyCard),
        ("Carrot", static () => RunFlags.has_Carrot),
        ("Carrot2", static () => RunFlags.has_Carrot2),
    ];

    /// <summary>The eighteen process-wide flags by name.</summary>
    private static readonly Dictionary<string, Func<bool>> Flags = new(StringComparer.Ordinal)
    {
        ["has_green_key"] = static () => RunFlags.has_green_key,
        ["has_red_key"] = static () => RunFlags.has_red_key,
        ["has_blue_key"] = static () => RunFlags.has_blue_key,
        ["has_orange_key"] = static () => RunFlags.has_orange_key,
        ["has_yellow_key"] = static () => RunFlags.has_yellow_key,
        ["has_wrench"] = static () => RunFlags.has_wrench,
        ["has_FireExtinguisher"] = static () => RunFlags.has_FireExtinguisher,
        ["has_Gasoline"] = static () => RunFlags.has_Gasoline,
        ["has_TankMissile"] = static () => RunFlags.has_TankMissile,
        ["has_BlueKeyCard"] = static () => RunFlags.has_BlueKeyCard,
        ["has_Carrot"] = static () => RunFlags.has_Carrot,
        ["has_Carrot2"] = static () => RunFlags.has_Carrot2,
        ["green_door_opened"] = static () => RunFlags.green_door_opened,
        ["red_door_opened"] = static () => RunFlags.red_door_opened,
        ["blue_door_opened"] = static () => RunFlags.blue_door_opened,
        ["orange_door_opened"] = static () => RunFlags.orange_door_opened,
        ["yellow_door_opened"] = static () => RunFlags.yellow_door_opened,
        ["gameover"] = static () => RunFlags.gameover,
    };

    /// <summary>Whether the player carries the item of that inventory prefix (the HUD shows it in hand).</summary>
    internal static bool IsCarrying(string prefix) => Carried.Any(i => i.Prefix == prefix && i.Carried());

    /// <summary>The level's countdown, if the scene has one.</summary>
    internal static Timer? Countdown(ScriptContext c) =>
        c.AnyNamed("Timer").Select(o => o.GetComponent<Timer>()).FirstOrDefault(t => t is not null);

    /// <summary>
    /// The two numbers after each usage text are the fewest and most arguments; the handlers rely
    /// on them and index the arguments without checking the count. Returning null means the check
    /// is done at once, with no steps to run over later frames.
    /// </summary>
    public static void Register(ScriptRunner runner)
    {
        runner.Register("expect-carrying", "expect-carrying ITEM|nothing", 1, 1, (c, a) =>
        {
            // Follows the table's order, so holding the wrench and the green key reads "GreenKey
            // and Wrench".
            var carried = Carried.Where(i => i.Carried()).Select(i => i.Prefix).ToList();
            var now = carried.Count == 0 ? "nothing" : string.Join(" and ", carried);
            if (a[0] == "nothing")
            {
                // Handled before the name lookup below, because "nothing" is no prefix in the
                // table and would be rejected there.
                if (carried.Count > 0) throw new ScriptFailure($"carrying {now}, not nothing");
                return null;
            }
            if (!Carried.Any(i => i.Prefix == a[0]))
                throw new ScriptFailure($"no item \"{a[0]}\" (items: {string.Join(", ", Carried.Select(i => i.Prefix))})");
            // The item must be the only one carried: with GreenKey and Wrench both held, expecting
            // GreenKey fails, although IsCarrying("GreenKey") is true.
            if (carried.Count != 1 || carried[0] != a[0]) throw new ScriptFailure($"carrying {now}, not {a[0]}");
            return null;
        });

        runner.Register("expect-crosshair", "expect-crosshair NAME", 1, 1, (c, a) =>
        {
            if (!InteractionHud.CrosshairNames.Contains(a[0]))
                throw new ScriptFailure($"no crosshair \"{a[0]}\" (crosshairs: {string.Join(", ", InteractionHud.CrosshairNames)})");
            // Several objects may share a name; one that is active along with its parents is
            // enough, and the name is still listed once.
            var active = InteractionHud.CrosshairNames.Where(n => c.AnyNamed(n).Any(o => o.ActiveInHierarchy)).ToList();
            // With no crosshair active this fails for every name, so the command cannot confirm a
            // hidden crosshair.
            if (active.Count != 1 || active[0] != a[0])
                throw new ScriptFailure($"the crosshair is {(active.Count == 0 ? "not shown" : string.Join(" and ", active))}, not {a[0]}");
            return null;
        });

        runner.Register("expect-flag", "expect-flag NAME true|false", 2, 2, (c, a) =>
        {
            if (!Flags.TryGetValue(a[0], out var flag)) throw new ScriptFailure($"no flag \"{a[0]}\"");
            // Only these exact lower-case words pass; "True" is refused.
            var want = a[1] switch
            {
                "true" => true,
                "false" => false,
                _ => throw new ScriptFailure("expect-flag takes true or false"),
            };
            var now = flag();
            if (now != want) throw new ScriptFailure($"{a[0]} is {(now ? "true" : "false")}, not {a[1]}");
            return null;
        });

        runner.Register("expect-countdown", "expect-countdown running|stopped|out", 1, 1, (c, a) =>
        {
            // Checked before the scene is searched, so a misspelt word is reported even where
            // there is no countdown.
            if (a[0] is not ("running" or "stopped" or "out")) throw new ScriptFailure("expect-countdown takes running, stopped or out");
            var timer = Countdown(c) ?? throw new ScriptFailure("this scene has no countdown");
            // Running wins whatever time remains; only a halted timer is split, so 12.5 s left
            // gives "stopped" and 0 gives "out".
            var now = timer.timerIsRunning ? "running" : timer.timeRemaining > 0 ? "stopped" : "out";
            // The time is rounded for the message only: a timer halted at 0.04 s counts as stopped
            // yet prints 0.0.
            if (now != a[0]) throw new ScriptFailure($"the countdown is {now} ({timer.timeRemaining:0.0} s left), not {a[0]}");
            return null;
        });
    }
}
