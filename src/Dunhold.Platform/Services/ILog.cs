namespace Dunhold.Platform.Services;

/// <summary>The developer log: one plain line per message.</summary>
public interface ILog
{
    void Write(string message);
}
