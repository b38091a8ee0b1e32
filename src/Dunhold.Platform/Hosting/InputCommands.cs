using System.Collections;
using System.Numerics;
using Dunhold.Platform.Input;
using Dunhold.Platform.UI;

namespace Dunhold.Platform.Hosting;

/// <summary>
/// The commands that act as a player's hands do: through the pointer and its hit test (press,
/// hold, release, click), the keyboard and the pad (key, pad), and the window's focus.
/// </summary>
internal static class InputCommands
{
    public static void Register(ScriptRunner r)
    {
        r.Register("press", "press NAME", 1, 1, (c, a) => Tap(c, Aim(c, a[0], "press")));
        r.Register("hold", "hold NAME", 1, 1, (c, a) =>
        {
            if (c.Devices.IsHolding(a[0])) throw new ScriptFailure($"\"{a[0]}\" is held already");
            var point = Aim(c, a[0], "hold");
            Focus(c);
            c.Devices.Hold(a[0], point);
            return ScriptSteps.Frames(1);
        });
        r.Register("release", "release NAME", 1, 1, (c, a) =>
        {
            if (!c.Devices.Release(a[0])) throw new ScriptFailure($"\"{a[0]}\" is not held (hold it first)");
            return ScriptSteps.Frames(1);
        });
        r.Register("click", "click X Y", 2, 2, (c, a) =>
        {
            var point = new Vector2(ScriptContext.ParseFloat(a[0], "X"), ScriptContext.ParseFloat(a[1], "Y"));
            var pixel = point * Canvas.ScaleFor(c.Engine.Input.ScreenSize);
            var screen = c.Engine.Input.ScreenSize;
            if (pixel.X < 0 || pixel.Y < 0 || pixel.X > screen.X || pixel.Y > screen.Y)
                throw new ScriptFailure($"{a[0]}, {a[1]} lies outside the screen");
            return Tap(c, pixel);
        });

        r.Register("key", "key NAME", 1, 1, (c, a) =>
        {
            var key = ParseKey(c, a[0]);
            if (c.Devices.IsDown(key)) throw new ScriptFailure($"{a[0]} is held down (key-up {a[0]} first)");
            c.Devices.Press(key);
            return LiftNextFrame(() => c.Devices.Lift(key));
        });
        r.Register("key-down", "key-down NAME", 1, 1, (c, a) =>
        {
            c.Devices.Press(ParseKey(c, a[0]));
            return ScriptSteps.Frames(1);
        });
        r.Register("key-up", "key-up NAME", 1, 1, (c, a) =>
        {
            var key = ParseKey(c, a[0]);
            if (!c.Devices.IsDown(key)) throw new ScriptFailure($"{a[0]} is not held down (key-down {a[0]} first)");
            c.Devices.Lift(key);
            return ScriptSteps.Frames(1);
        });
        r.Register("pad", "pad A|B|X|Y|Start|Up|Down|Left|Right", 1, 1, (c, a) =>
        {
            var button = InputState.ParsePadButton(a[0]) ?? throw new ScriptFailure($"no pad button \"{a[0]}\" (A, B, X, Y, Start, Up, Down, Left or Right)");
            RequireFocus(c);
            c.Devices.Press(button);
            return LiftNextFrame(() => c.Devices.Lift(button));
        });

        r.Register("focus-lost", "focus-lost", 0, 0, (c, a) =>
        {
            if (!c.Engine.HasFocus) throw new ScriptFailure("the window has lost the focus already");
            c.Devices.LiftKeys();
            c.Engine.SetFocus(false);
            return null;
        });
        r.Register("focus-gained", "focus-gained", 0, 0, (c, a) =>
        {
            if (c.Engine.HasFocus) throw new ScriptFailure("the window has the focus already");
            c.Engine.SetFocus(true);
            return null;
        });
    }

    /// <summary>
    /// Where a pointer put down presses the active button <paramref name="name"/>: its centre, or
    /// the nearest point of it that no other element covers. Of several shown buttons of that name
    /// the one a pointer reaches is taken (the nearest to the player when several are).
    /// </summary>
    private static Vector2 Aim(ScriptContext c, string name, string verb)
    {
        if (c.Engine.Services.Adverts.IsShowing) throw new ScriptFailure($"cannot {verb} \"{name}\": an advert covers the screen (close-advert first)");
        var all = c.AnyNamed(name);
        if (all.Count == 0) throw new ScriptFailure($"no object named \"{name}\"");
        var shown = c.ByDistanceToPlayer(all.Where(o => o.ActiveInHierarchy));
        if (shown.Count == 0) throw new ScriptFailure($"cannot {verb} \"{name}\": it is hidden");
        var buttons = shown.Select(o => o.GetComponent<UIButton>()).OfType<UIButton>().ToList();
        if (buttons.Count == 0) throw new ScriptFailure($"\"{name}\" is not a button");

        var reaches = buttons.Select(b => (Button: b, Reach: c.Engine.UI.Reach(b.Object))).ToList();
        foreach (var (button, reach) in reaches)
        {
            if (button.Enabled && button.Interactable && reach.Point is { } point) return point;
        }

        var (first, firstReach) = reaches[0];
        if (!first.Enabled) throw new ScriptFailure($"cannot {verb} \"{name}\": it is switched off");
        if (!first.Interactable) throw new ScriptFailure($"cannot {verb} \"{name}\": it is greyed out");
        if (!firstReach.OnScreen) throw new ScriptFailure($"cannot {verb} \"{name}\": it lies outside the screen");
        if (firstReach.CoveredBy is { } cover) throw new ScriptFailure($"{name} is covered by {cover.Name}");
        throw new ScriptFailure($"cannot {verb} \"{name}\": it does not take the pointer");
    }

    /// <summary>A finger taps <paramref name="pixel"/>: down for the frame about to run, up the frame after.</summary>
    private static IEnumerator Tap(ScriptContext c, Vector2 pixel)
    {
        Focus(c);
        var finger = c.Devices.PutDown(pixel);
        return LiftNextFrame(() => c.Devices.Lift(finger));
    }

    /// <summary>A click on a window that has lost the focus gives it the focus, as the desktop does.</summary>
    private static void Focus(ScriptContext c)
    {
        if (!c.Engine.HasFocus) c.Engine.SetFocus(true);
    }

    private static void RequireFocus(ScriptContext c)
    {
        if (!c.Engine.HasFocus) throw new ScriptFailure("the window has lost the focus: keys and the pad reach another window (focus-gained first)");
    }

    private static Key ParseKey(ScriptContext c, string name)
    {
        var key = InputState.ParseKey(name);
        if (key == Key.None)
        {
            var names = string.Join(", ", Enum.GetValues<Key>().Where(k => k != Key.None));
            throw new ScriptFailure($"no key \"{name}\" (keys: {names})");
        }
        RequireFocus(c);
        return key;
    }

    /// <summary>
    /// Steps of a tap: the frame after the command began (which saw the press) runs
    /// <paramref name="lift"/>, and one more frame sees it come up before the next command.
    /// </summary>
    private static IEnumerator LiftNextFrame(Action lift)
    {
        lift();
        yield return null;
    }
}
