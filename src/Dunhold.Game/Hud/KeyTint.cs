using Dunhold.Game.Common;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Hud;

/// <summary>Keeps an interface image in its key colour of the palette the settings ask for (<see cref="KeyPalette"/>).</summary>
internal sealed class KeyTint : Behaviour
{
    public required KeyColour Colour { get; init; }

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (Object.GetComponent<UIImage>() is not { } image) return;
        image.Color = KeyPalette.Hud(Colour, Engine.Services.Settings.ColourBlindPalette).WithAlpha(image.Color.A);
    }
}
