using System.Collections;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Promotion;

/// <summary>The game's links (the privacy page, store pages): opened for the player, and never lost when nothing opens them.</summary>
public static class Links
{
    /// <summary>The notice when no opener took an address.</summary>
    public const string NotOpenedNotice = "Could not open the browser; the address is copied to the clipboard";

    /// <summary>
    /// A sequence that hands <paramref name="url"/> to the system's opener and, when none takes it (a
    /// desktop without one, or without a program for the address), puts the address on the clipboard
    /// and says so, so the player can open it by hand. A refused address is only logged, by the opener.
    /// </summary>
    public static IEnumerator Open(Engine engine, string url)
    {
        var opening = engine.Services.UrlOpener.Open(url);
        if (!opening.IsDone) yield return Wait.For(opening);
        if (opening.Result != UrlOpenResult.Failed) yield break;
        engine.Log.Write($"Could not open {url}: {opening.Error}");
        engine.Services.Clipboard.SetText(url);
        engine.Services.Notices.Post(NotOpenedNotice);
    }
}
