namespace Dunhold.Game.Common;

/// <summary>
/// The ally officer as the puzzle sees it: a carrot sends it after the chaser, and none is offered
/// while it is out. The creatures own the officer; the level hands it to the puzzle.
/// </summary>
public interface IAllyOfficer
{
    /// <summary>True from the first frame the ally runs at the chaser until the hold ends.</summary>
    bool Snarrow_Working { get; }

    /// <summary>Sends the ally after the chaser.</summary>
    void Snarrow_GO();
}
