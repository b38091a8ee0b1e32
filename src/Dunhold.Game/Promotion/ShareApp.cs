using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Promotion;

/// <summary>Hands the game's fixed share text to the system's share sheet.</summary>
public sealed class ShareApp : Behaviour
{
    public const string Subject = "Morvik Chapter 11: Dunhold";
    public const string Text = "Hey, try to escape from the Vorlag and the soldiers at the dunhold!,\nmarket://details?id=com.morvik.dunhold.vuzivur";

    public void Share_App() => Engine.Services.ShareSheet.Share(Subject, Text);
}
