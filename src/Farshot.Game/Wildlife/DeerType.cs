namespace Farshot.Game.Wildlife;

/// <summary>What a deer does.</summary>
public enum DeerType
{
    /// <summary>Walks from waypoint to waypoint, grazing at each.</summary>
    patrol = 0,
    /// <summary>Grazes, then lies down once.</summary>
    laydown = 1,
    /// <summary>Grazes until the rock alarm, then runs on the spot.</summary>
    eatingmaniac = 2,
    /// <summary>Grazes until the player has fired, then flees along its waypoints for good.</summary>
    runner = 3,
}
