using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Level;

/// <summary>The level's countdown, shown as minutes and seconds on its own object's text.</summary>
public sealed class Timer : Behaviour
{
    /// <summary>Length of a run, in seconds.</summary>
    public const float RunSeconds = 599f;

    public float timeRemaining = 10f;
    public bool timerIsRunning;

    // Every text a run's countdown shows (09:59 down to 00:00, and 10:00), made with the level: a
    // frame never builds a string for it.
    private const int TableMinutes = 11;
    private static readonly string[] Texts = [.. Enumerable.Range(0, TableMinutes * 60).Select(i => Format(i / 60, i % 60))];

    private UIText? _display;
    private int _shownMinutes = -1;
    private int _shownSeconds = -1;

    protected override void Start()
    {
        _display = Object.GetComponent<UIText>();
        timeRemaining = RunSeconds;
        timerIsRunning = true;
    }

    protected override void Update()
    {
        if (!timerIsRunning) return;
        if (timeRemaining > 0)
        {
            timeRemaining -= Clock.DeltaTime;
            DisplayTime(timeRemaining);
        }
        else
        {
            Log.Write("Time has run out!");
            timeRemaining = 0;
            timerIsRunning = false;
        }
    }

    /// <summary>Shows the started second: a full run begins at 09:59 and reads 00:00 only when time is up.</summary>
    public void DisplayTime(float timeToDisplay)
    {
        timeToDisplay += 1;
        var minutes = MathF.Floor(timeToDisplay / 60);
        var seconds = MathF.Floor(timeToDisplay % 60);
        // The text changes once a second, to a string made beforehand.
        if (_display is null || ((int)minutes == _shownMinutes && (int)seconds == _shownSeconds)) return;
        _shownMinutes = (int)minutes;
        _shownSeconds = (int)seconds;
        _display.Text = _shownMinutes is >= 0 and < TableMinutes && _shownSeconds is >= 0 and < 60
            ? Texts[_shownMinutes * 60 + _shownSeconds]
            : Format(minutes, seconds);
    }

    /// <summary>"mm:ss", each part at least two digits.</summary>
    internal static string Format(float minutes, float seconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
}
