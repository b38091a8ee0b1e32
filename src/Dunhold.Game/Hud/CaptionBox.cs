using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Hud;

/// <summary>
/// The captions: with the setting on, each captioned sound that is heard is written on a line at
/// the bottom centre of the screen, with its side when it comes from a place, for as long as it is
/// heard; it fades out shortly after. Of more lines than fit, the newest (then the loudest) show,
/// oldest on top. They show with the level's interface (a win or a catch takes them away with it).
/// </summary>
public sealed class CaptionBox : Behaviour
{
    public const int MaxLines = 3;
    public const float FadeSeconds = 0.8f;

    /// <summary>The box in the 1920×1080 layout: bottom centre, between the joystick and the crouch and hint controls.</summary>
    public const float Width = 1000, LineHeight = 56, Padding = 12, BottomGap = 36, FontSize = 40;

    /// <summary>Over the time-out screen (30), under the caught screen (40) and the pause menu.</summary>
    public const int SortOrder = 35;

    public static readonly Color4 PlateColor = Theme.Shade;

    private static readonly Comparison<Line> MostWorthShowing = (a, b) =>
        b.Heard.CompareTo(a.Heard) is var heard and not 0 ? heard
        : b.Started.CompareTo(a.Started) is var started and not 0 ? started
        : b.Loudness.CompareTo(a.Loudness);

    private static readonly Comparer<Line?> StartedFirst = Comparer<Line?>.Create((a, b) => a!.Started.CompareTo(b!.Started));

    private readonly List<HeardVoice> _heard = new();
    private readonly List<Line> _lines = new();
    private readonly Stack<Line> _spare = new();
    private readonly Line?[] _shown = new Line?[MaxLines];
    private float _now;

    /// <summary>The level's interface: the captions show only while it does.</summary>
    public SceneObject? LevelInterface;
    public UIImage Plate = null!;
    public UIText[] Texts = [];

    private sealed class Line
    {
        public CaptionCue Cue = null!;
        public AudioSource Source = null!;
        public SoundDirection Direction;
        public float Loudness;
        public float Started;
        public float LastHeard;
        public bool Heard;
    }

    /// <summary>Builds the captions on their own canvas, hidden until a captioned sound is heard.</summary>
    public static CaptionBox Build(Engine engine, SceneObject levelInterface)
    {
        var canvas = engine.Canvas("CaptionsCanvas", sortOrder: SortOrder);
        var box = canvas.Group("CaptionBox", new Vector2(0.5f, 1), new Vector2(0, -BottomGap), new Vector2(Width, MaxLines * LineHeight + 2 * Padding));
        var plate = box.Image("CaptionPlate", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width, 0), PlateColor, ImageShape.RoundedRectangle);
        plate.Object.SetActive(false);
        var texts = new UIText[MaxLines];
        for (var i = 0; i < MaxLines; i++)
        {
            texts[i] = box.Text($"Caption{i + 1}", "", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width - 2 * Padding, LineHeight), FontSize, Theme.Ink);
            texts[i].Object.SetActive(false);
        }
        return box.AddComponent(new CaptionBox { LevelInterface = levelInterface, Plate = plate, Texts = texts });
    }

    protected override void Update()
    {
        _now += Clock.UnscaledDeltaTime;
        if (!Engine.Services.Settings.Captions || LevelInterface is { ActiveInHierarchy: false })
        {
            Clear();
            return;
        }
        Listen();
        Show();
    }

    /// <summary>Brings each line up to what is heard now and lets go of those faded out.</summary>
    private void Listen()
    {
        foreach (var line in _lines) line.Heard = false;
        var audio = Engine.Audio;
        audio.CollectHeard(_heard);
        foreach (var voice in _heard)
        {
            if (Captions.For(voice.Clip) is not { } cue) continue;
            var line = Find(cue, voice.Source) ?? Open(cue, voice.Source);
            line.Loudness = line.Heard ? MathF.Max(line.Loudness, voice.Loudness) : voice.Loudness;
            line.Direction = voice.Positional
                ? Captions.DirectionOf(voice.Position - audio.ListenerPosition, audio.ListenerForward, audio.ListenerRight)
                : SoundDirection.None;
            line.LastHeard = _now;
            line.Heard = true;
        }
        for (var i = _lines.Count - 1; i >= 0; i--)
        {
            if (_now - _lines[i].LastHeard <= FadeSeconds) continue;
            Release(_lines[i]);
            _lines.RemoveAt(i);
        }
    }

    private Line? Find(CaptionCue cue, AudioSource source)
    {
        foreach (var line in _lines)
            if (line.Cue == cue && line.Source == source) return line;
        return null;
    }

    private Line Open(CaptionCue cue, AudioSource source)
    {
        var line = _spare.Count > 0 ? _spare.Pop() : new Line();
        line.Cue = cue;
        line.Source = source;
        line.Started = _now;
        _lines.Add(line);
        return line;
    }

    private void Release(Line line)
    {
        line.Cue = null!;
        line.Source = null!;
        _spare.Push(line);
    }

    /// <summary>Writes the lines worth showing, oldest on top; two lines that read the same show once.</summary>
    private void Show()
    {
        _lines.Sort(MostWorthShowing);
        var count = 0;
        foreach (var line in _lines)
        {
            if (count == MaxLines) break;
            if (!ReadsAsShown(line, count)) _shown[count++] = line;
        }
        // Oldest on top: the chosen lines in the order they began.
        Array.Sort(_shown, 0, count, StartedFirst);

        var plateAlpha = 0f;
        for (var i = 0; i < MaxLines; i++)
        {
            var text = Texts[i];
            if (i >= count)
            {
                text.Object.SetActive(false);
                continue;
            }
            var line = _shown[i]!;
            var alpha = line.Heard ? 1f : 1f - (_now - line.LastHeard) / FadeSeconds;
            plateAlpha = MathF.Max(plateAlpha, alpha);
            text.Text = line.Cue.Text(line.Direction);
            text.Color = Theme.Ink.WithAlpha(alpha);
            text.Rect.AnchoredPosition = new Vector2(0, -(Padding + (count - 1 - i) * LineHeight));
            text.Object.SetActive(true);
        }
        Array.Clear(_shown);

        Plate.Object.SetActive(count > 0);
        if (count == 0) return;
        Plate.Rect.SizeDelta = new Vector2(Width, count * LineHeight + 2 * Padding);
        Plate.Color = PlateColor.WithAlpha(PlateColor.A * plateAlpha);
    }

    private bool ReadsAsShown(Line line, int count)
    {
        var text = line.Cue.Text(line.Direction);
        for (var i = 0; i < count; i++)
            if (_shown[i]!.Cue.Text(_shown[i]!.Direction) == text) return true;
        return false;
    }

    private void Clear()
    {
        foreach (var line in _lines) Release(line);
        _lines.Clear();
        foreach (var text in Texts) text.Object.SetActive(false);
        Plate.Object.SetActive(false);
    }
}
