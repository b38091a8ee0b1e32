/*
 * Plays advert checkpoints in the loaded first-person level and reads the outcome from the
 * engine's advert service. Pausing the game reaches a checkpoint; the static flags on Show decide
 * whether it gives nothing, an interstitial or the second network's advert. Tests that need other
 * flags set them after loading the level and before the first pause. The last test builds an ad
 * request directly, with no level.
 */
using Dunhold.Game;
using Dunhold.Game.Level;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Level;

[Collection(GameCollection.Name)]
public sealed class AdvertTests
{
    private static (GameHarness Game, Gmanager Manager) Level()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        return (g, g.Component<Gmanager>("++Game Manager++"));
    }

    [Fact]
    public void In_review_with_the_interstitial_service_no_checkpoint_shows_or_requests()
    {
        var (g, manager) = Level();
        manager.PauseGame();
        manager.Resume();
        manager.PauseGame();
        var screen = g.Engine.Services.Adverts;
        Assert.Equal(0, screen.Requests);
        Assert.Equal(AdvertKind.None, screen.LastCheckpoint);
        Assert.False(screen.IsShowing);
    }

    [Fact]
    public void In_review_with_the_second_network_every_checkpoint_shows_its_advert()
    {
        var (g, manager) = Level();
        Show.admob = false;
        manager.PauseGame();
        Assert.Equal(AdvertKind.Network, g.Engine.Services.Adverts.LastCheckpoint);
        // The advert is closed before play resumes. The count of 2 comes from the two pauses, so
        // resuming adds none.
        g.Engine.Services.Adverts.Close();
        manager.Resume();
        manager.PauseGame();
        Assert.Equal(2, g.Engine.Services.Adverts.NetworkShown);
    }

    [Fact]
    public void Two_checkpoints_in_a_row_show_at_most_one_interstitial()
    {
        var (g, manager) = Level();
        Show.In_Review = false;
        InterstitialAdScript.RequestInterstitial(g.Engine);
        // The requested interstitial needs game time to load before a checkpoint can show it.
        g.Seconds(1.5);

        // A door that pauses and shows an advert: two checkpoints in one step.
        manager.PauseGame();
        AdvertCheckpoint.Run(g.Engine);

        var screen = g.Engine.Services.Adverts;
        // The pause uses up the one loaded interstitial. The second checkpoint finds none ready,
        // logs that, and leaves None as the last result.
        Assert.Equal(1, screen.InterstitialsShown);
        Assert.Equal(1, g.Engine.Log.Count("Interstitial is not ready yet"));
        Assert.Equal(AdvertKind.None, screen.LastCheckpoint);
    }

    [Fact]
    public void The_request_carries_the_fixed_targeting()
    {
        var request = InterstitialAdScript.CreateAdRequest();
        Assert.Equal(["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"], request.TestDevices);
        Assert.Equal(["game"], request.Keywords);
        Assert.Equal(AdGender.Male, request.Gender);
        Assert.Equal(new DateTime(1985, 1, 1), request.Birthday);
        Assert.False(request.TagForChildDirectedTreatment);
        Assert.Equal([new KeyValuePair<string, string>("color_bg", "9B30FF")], request.Extras);
    }
}
