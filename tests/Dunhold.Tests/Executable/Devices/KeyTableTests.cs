using Dunhold.Devices;
using Dunhold.Platform.Input;
using Raylib_cs;

namespace Dunhold.Tests.Executable.Devices;

public sealed class KeyTableTests
{
    /// <summary>Keys raylib knows from phones only; a desktop window never reports them.</summary>
    private static readonly KeyboardKey[] PhoneButtons = [KeyboardKey.Back, KeyboardKey.Menu, KeyboardKey.VolumeUp, KeyboardKey.VolumeDown];

    [Fact]
    public void Every_desktop_key_of_raylib_can_be_bound_under_its_own_name()
    {
        var desktop = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null && !PhoneButtons.Contains(k)).ToArray();
        foreach (var raylibKey in desktop)
        {
            var key = InputState.ParseKey(raylibKey.ToString());
            Assert.True(key != Key.None, $"{raylibKey} cannot be bound");
            Assert.Equal(raylibKey, DeviceInput.ToRaylib(key));
        }
        // And nothing else: each of the game's keys is one of them, once.
        Assert.Equal(desktop.Order(), DeviceInput.Keys.Select(k => k.Raylib).Order());
    }
}
