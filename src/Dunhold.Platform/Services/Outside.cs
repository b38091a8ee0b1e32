namespace Dunhold.Platform.Services;

/// <summary>Opens an address with the system's opener (a browser, a store client).</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Hands a subject and a text to the system's share function.</summary>
public interface IShareSheet
{
    void Share(string subject, string text);
}

/// <summary>An opener that only remembers, for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>A share sheet that only remembers, for tests and headless runs.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string Subject, string Text)> Shared { get; } = new();
    public void Share(string subject, string text) => Shared.Add((subject, text));
}
