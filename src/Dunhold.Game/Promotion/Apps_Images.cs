using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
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
        StartSequence(IconDownload.Fetch(this, Show.app1_image_link, texture =>
        {
            app1_texture = texture;
            ShowIcon(app1, texture);
            ShowIcon(featured_app, texture);
            SetAppsName();
        }));
        StartSequence(IconDownload.Fetch(this, Show.app2_image_link, texture =>
        {
            app2_texture = texture;
            ShowIcon(app2, texture);
            SetAppsName2();
        }));
        StartSequence(IconDownload.Fetch(this, Show.app3_image_link, texture =>
        {
            app3_texture = texture;
            ShowIcon(app3, texture);
            SetAppsName3();
        }));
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

    public void ClickApp1() => StartSequence(Links.Open(Engine, StorePage.For(Engine, app1_default_id)));

    public void ClickApp2() => StartSequence(Links.Open(Engine, StorePage.For(Engine, app2_default_id)));

    public void ClickApp3() => StartSequence(Links.Open(Engine, StorePage.For(Engine, app3_default_id)));

    private static void ShowIcon(UIImage? image, Texture2D texture)
    {
        if (image is not null) image.Sprite = Sprite.Whole(texture);
    }
}
