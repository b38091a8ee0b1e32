using System.Collections;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Time;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Promotion;

/// <summary>
/// The more-games panel: three promoted apps with their icons and names, and the featured block
/// that repeats app 1 with the configuration's comment. The icons are downloaded when the
/// configuration has been read in full; each app's name and store identifier are filled only
/// together with its picture. Tapping an app opens its store page.
/// </summary>
public sealed class Apps_Images : Behaviour
{
    public UIImage? app1;
    public UIText? app1_name;
    public Texture2D? app1_texture;
    public string app1_default_id = "";

    public UIImage? app2;
    public UIText? app2_name;
    public Texture2D? app2_texture;
    public string app2_default_id = "";

    public UIImage? app3;
    public UIText? app3_name;
    public Texture2D? app3_texture;
    public string app3_default_id = "";

    public UIImage? featured_app;
    public UIText? featured_app_name;
    public UIText? featured_comment;

    /// <summary>Starts the three icon downloads at once; they finish in any order.</summary>
    public void LetsGo()
    {
        StartSequence(DownloadApp1());
        StartSequence(DownloadApp2());
        StartSequence(DownloadApp3());
    }

    public void SetAppsName()
    {
        if (app1_name is not null) app1_name.Text = Show.app1_name;
        app1_default_id = Show.app1_id;
        if (featured_app_name is not null) featured_app_name.Text = Show.app1_name;
        if (featured_comment is not null) featured_comment.Text = Show.Featured_comment;
    }

    public void SetAppsName2()
    {
        if (app2_name is not null) app2_name.Text = Show.app2_name;
        app2_default_id = Show.app2_id;
    }

    public void SetAppsName3()
    {
        if (app3_name is not null) app3_name.Text = Show.app3_name;
        app3_default_id = Show.app3_id;
    }

    public void ClickApp1() => Engine.Services.UrlOpener.Open(StorePage.For(app1_default_id));

    public void ClickApp2() => Engine.Services.UrlOpener.Open(StorePage.For(app2_default_id));

    public void ClickApp3() => Engine.Services.UrlOpener.Open(StorePage.For(app3_default_id));

    private IEnumerator DownloadApp1()
    {
        var request = Engine.Services.Http.GetImage(Show.app1_image_link);
        yield return Wait.For(request);
        if (request.Texture is not { } texture)
        {
            Log.Write(request.Error ?? "");
            yield break;
        }
        app1_texture = texture;
        if (app1 is not null) app1.Sprite = Sprite.Whole(texture);
        if (featured_app is not null) featured_app.Sprite = Sprite.Whole(texture);
        SetAppsName();
    }

    private IEnumerator DownloadApp2()
    {
        var request = Engine.Services.Http.GetImage(Show.app2_image_link);
        yield return Wait.For(request);
        if (request.Texture is not { } texture)
        {
            Log.Write(request.Error ?? "");
            yield break;
        }
        app2_texture = texture;
        if (app2 is not null) app2.Sprite = Sprite.Whole(texture);
        SetAppsName2();
    }

    private IEnumerator DownloadApp3()
    {
        var request = Engine.Services.Http.GetImage(Show.app3_image_link);
        yield return Wait.For(request);
        if (request.Texture is not { } texture)
        {
            Log.Write(request.Error ?? "");
            yield break;
        }
        app3_texture = texture;
        if (app3 is not null) app3.Sprite = Sprite.Whole(texture);
        SetAppsName3();
    }
}
