using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Promotion;

/// <summary>
/// The featured-game block of a panel where a next game is the natural offer (the level's win and
/// game-over panels): app 1 of the configuration with its icon, name and comment. Shown when not in
/// review; the icon is downloaded when the configuration gave its address.
/// </summary>
public sealed class PlayNextGame : Behaviour
{
    /// <summary>The block's size in reference pixels, as <see cref="AddTo"/> builds it.</summary>
    public static readonly Vector2 BlockSize = new(820, 250);

    public SceneObject? FeaturedGame;
    public UIImage? app1;
    public UIText? app1_name;
    public UIText? app1_comment;
    public Texture2D? app1_texture;
    public string app1_default_id = "";

    /// <summary>Reads the configuration as it stands when the block first shows.</summary>
    protected override void Start()
    {
        if (!Show.In_Review) FeaturedGame?.SetActive(true);
        if (Show.app1_image_link.Length > 0) StartSequence(IconDownload.Fetch(this, Show.app1_image_link, texture =>
        {
            app1_texture = texture;
            if (app1 is not null) app1.Sprite = Sprite.Whole(texture);
            SetAppsName();
        }));
    }

    public void SetAppsName()
    {
        if (app1_name is not null) app1_name.Text = Show.app1_name;
        app1_default_id = Show.app1_id;
        if (app1_comment is not null) app1_comment.Text = Show.Featured_comment;
    }

    public void ClickApp1() => StartSequence(Links.Open(Engine, StorePage.For(Engine, app1_default_id)));

    /// <summary>
    /// Adds the featured-game block to <paramref name="panel"/>: an object "PlayNextGame" carrying this
    /// component, with the hidden block "FeaturedGame" under it (the icon "app1", the texts "app1_name"
    /// and "app1_comment", and the button "ClickApp1"). The block keeps its scene defaults until the
    /// download fills it.
    /// </summary>
    /// <param name="panel">The panel (a UI element) to add the block to.</param>
    /// <param name="anchor">Where in the panel the block sits (0..1, y down); the block's own pivot is the same point.</param>
    /// <param name="position">The block's offset from the anchor, in reference pixels.</param>
    public static PlayNextGame AddTo(SceneObject panel, Vector2 anchor, Vector2 position)
    {
        var holder = panel.Group("PlayNextGame", anchor, position, BlockSize);
        var block = holder.Panel("FeaturedGame", Theme.Panel, catchesPointer: true);
        block.GetComponent<UIImage>()!.Shape = ImageShape.RoundedRectangle;
        var left = new Vector2(0, 0.5f);
        var icon = block.Image("app1", left, new Vector2(28, 0), new Vector2(190, 190), Color4.White);
        icon.Sprite = PlaceholderIcon.Sprite();
        block.Text("PlayNextTitle", "PLAY NEXT", new Vector2(0, 0), new Vector2(250, 22), new Vector2(540, 50), 34, Theme.BloodBright, TextAlign.Left);
        // The name and comment come from the server, of any length: one line each, cut to the block.
        var name = block.Text("app1_name", "Another night awaits", new Vector2(0, 0), new Vector2(250, 76), new Vector2(540, 56), 44, Theme.Ink, TextAlign.Left);
        name.MaxLines = 1;
        var comment = block.Text("app1_comment", "", new Vector2(0, 0), new Vector2(250, 134), new Vector2(540, 44), 30, Theme.Dim, TextAlign.Left);
        comment.MaxLines = 1;
        var get = block.Button("ClickApp1", "Get it", new Vector2(1, 1), new Vector2(-26, -22), new Vector2(220, 70), Theme.ButtonAccent, Theme.Ink, 34);
        block.SetActive(false);

        var component = holder.AddComponent(new PlayNextGame
        {
            FeaturedGame = block,
            app1 = icon,
            app1_name = name,
            app1_comment = comment,
        });
        get.OnClick(component.ClickApp1);
        return component;
    }
}
