/*
 * Checks that the hint and drop controls show the key bound to them and that the bound key works,
 * using scripts in the first-person level. One test relies on the default keys; the other keeps
 * hold of the GameSettings it gave the harness and changes it again while the level is paused.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Game.Controls;

/// <summary>The round hint and drop controls name the key that uses them, as the settings bind it.</summary>
[Collection(GameCollection.Name)]
public sealed class KeyHintTests
{
    [Fact]
    public void The_hint_and_drop_controls_show_their_keys_and_the_key_shown_is_the_key_that_works()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        Assert.Null(g.RunScript("""
            walk-to GreenKey
            look-at GreenKey
            expect-text GreenKeyHand "E Pick up"
            key E
            expect-carrying GreenKey
            expect-text GreenKey_DropHand "G Drop"
            walk-to Green_Lock
            look-at Green_Lock
            expect-text GreenLockHand "E Unlock"
            """).Failure);
    }

    [Fact]
    public void A_key_rebound_in_the_settings_shows_on_the_controls_and_one_rebound_while_paused_once_play_resumes()
    {
        var settings = new GameSettings();
        // The lower-case name is deliberate input: the label must still read "F" and the key must
        // still work.
        settings.Keys[GameActions.Name(GameAction.Interact)] = "f";
        settings.Keys[GameActions.Name(GameAction.Drop)] = "Q";
        var g = new GameHarness(settings: settings).Load(SceneIndex.LevelFirstPerson);
        Assert.Null(g.RunScript("""
            walk-to GreenKey
            look-at GreenKey
            expect-text GreenKeyHand "F Pick up"
            key E
            expect-carrying nothing
            key F
            expect-carrying GreenKey
            expect-text GreenKey_DropHand "Q Drop"
            key Escape
            try close-advert
            """).Failure);

        // The harness holds this same settings object, so the change reaches the running level.
        // After the resume Q must do nothing and R must drop the key; picking it up again brings
        // back the drop control, now with the new label.
        settings.Keys[GameActions.Name(GameAction.Drop)] = "R";
        Assert.Null(g.RunScript("""
            key Escape
            key Q
            expect-carrying GreenKey
            key R
            expect-carrying nothing
            look-at GreenKey
            key F
            expect-carrying GreenKey
            expect-text GreenKey_DropHand "R Drop"
            """).Failure);
    }
}
