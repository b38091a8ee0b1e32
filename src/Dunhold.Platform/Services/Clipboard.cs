namespace Dunhold.Platform.Services;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    void SetText(string text);

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();
}

/// <summary>A clipboard kept in memory, for tests and headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public void SetText(string text) => _text = text ?? throw new ArgumentNullException(nameof(text));

    public string? GetText() => _text;
}

/// <summary>
/// Short messages for the player from the outside services ("Copied to clipboard"). A screen that
/// shows notices polls <see cref="Count"/> and shows <see cref="Latest"/> when it changes.
/// </summary>
public sealed class NoticeBoard
{
    /// <summary>The last notice posted, or null before the first.</summary>
    public string? Latest { get; private set; }

    /// <summary>How many notices were posted since the game started.</summary>
    public int Count { get; private set; }

    public void Post(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        Latest = text;
        Count++;
    }
}

/// <summary>
/// The desktop's share sheet: a desktop has no share function, so the subject and the text go to
/// the clipboard, one line after the other, and a notice tells the player so.
/// </summary>
public sealed class ClipboardShareSheet(IClipboard clipboard, NoticeBoard notices) : IShareSheet
{
    /// <summary>The notice shown after sharing.</summary>
    public const string CopiedNotice = "Copied to clipboard";

    public void Share(string subject, string text)
    {
        clipboard.SetText(string.IsNullOrEmpty(subject) ? text : subject + "\n" + text);
        notices.Post(CopiedNotice);
    }
}
