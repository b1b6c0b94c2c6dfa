using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;

namespace Farshot.Game.Platform.Sniper;

/// <summary>The sniper kit's manager: the level's wind, and the bullet-time camera that bullets ask for their preset.</summary>
public class SniperManager : Behaviour
{
    public BulletTimeCamera? bulletTimeCamera;
    public AS_Environment? environment;
    /// <summary>Wind handed to every sniper bullet, units per second per second.</summary>
    public Vector3 WindSpeed;

    protected override void Start()
    {
        environment ??= FindObjectOfType<AS_Environment>();
        if (environment != null) WindSpeed = environment.WindSpeed;
    }

    /// <summary>The preset a new bullet reports to, or null without a camera.</summary>
    public BulletTimePreset? ActivePreset() => bulletTimeCamera != null && !bulletTimeCamera.IsDestroyed ? bulletTimeCamera.ActivePreset() : null;
}
