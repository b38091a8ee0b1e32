using System.Collections;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Promotion;

/// <summary>The download of a promoted app's icon, shared by the panels that show one.</summary>
internal static class IconDownload
{
    /// <summary>
    /// A sequence that fetches the picture at <paramref name="link"/> and hands it to <paramref name="arrived"/>;
    /// a failed download is written to <paramref name="owner"/>'s log and changes nothing.
    /// </summary>
    public static IEnumerator Fetch(Component owner, string link, Action<Texture2D> arrived)
    {
        var request = owner.Engine.Services.Http.GetImage(link);
        yield return Wait.For(request);
        if (request.Texture is not { } texture)
        {
            owner.Log.Write(LogLevel.Warning, request.Error ?? "");
            yield break;
        }
        arrived(texture);
    }
}
