using Farshot.Engine;

namespace Farshot.Game.Demo;

/// <summary>A shot from the turret: carries its hit-point change and bursts on whatever it touches.</summary>
public class ProjectileScript : Behaviour
{
    /// <summary>The hit-point change a hit causes; negative hurts.</summary>
    public float Damage;
    public GameObject? Owner;
    public GameObject? Explosion;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Explosion != null) Instantiate(Explosion, Transform.Position, Transform.Rotation);
        else Log.Error($"{Name} (ProjectileScript): Explosion is not set");
        Destroy(GameObject);
    }
}
