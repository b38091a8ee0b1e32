using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Scenes;

/// <summary>
/// Runs its work at the start of the scene's second frame, once the first has been shown: work the
/// scene's first frame does not need (making the level's sounds, compiling the level's code) then
/// does not hold up the first picture. Its object goes afterwards.
/// </summary>
public sealed class AfterFirstFrame(Action work) : Behaviour
{
    private bool _firstFrameDone;

    protected override void Update()
    {
        if (!_firstFrameDone)
        {
            _firstFrameDone = true;
            return;
        }
        work();
        Destroy(Object);
    }
}
