using Farshot.Engine;

namespace Farshot.Game.Demo;

/// <summary>The projectile panel: the turret's rate of fire and the hit-point change each shot brings.</summary>
public class GUIProjectileSettingsScript : Behaviour
{
    public GameObject? Projectile;
    public float Damage = -1f;
    public GameObject? ProjectileShooter;
    public float Rate = 0.25f;

    protected override void OnGUI()
    {
        float w = Screen.Width;
        GUI.Box(new Rect(w - 150, 90, 140, 140), "");
        GUI.Label(new Rect(w - 140, 100, 500, 500), "Projectile Settings");
        GUI.Label(new Rect(w - 140, 140, 500, 500), "Rate of Fire");
        // seconds between shots: slow at the left end, fast at the right
        Rate = GUI.HorizontalSlider(new Rect(w - 130, 160, 100, 25), Rate, 0.75f, 0.05f);
        GUI.Label(new Rect(w - 140, 180, 500, 500), "Damage | Heal");
        Damage = GUI.HorizontalSlider(new Rect(w - 130, 200, 100, 25), Damage, -10f, 10f);

        var shooter = ProjectileShooter?.GetComponent<ProjectileShooterScript>();
        if (shooter != null) shooter.Rate = Rate;
        var projectile = Projectile?.GetComponent<ProjectileScript>();
        // whole numbers only; a half goes to the even neighbour (2.5 gives 2, 3.5 gives 4)
        if (projectile != null) projectile.Damage = Mathf.Round(Damage);
    }
}
