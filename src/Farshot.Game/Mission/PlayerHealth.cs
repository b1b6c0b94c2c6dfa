using Farshot.Engine;
using Farshot.Game.Player;

namespace Farshot.Game.Mission;

/// <summary>The health bar: the player's hit points out of 1000 as the image's fill.</summary>
public class PlayerHealth : Behaviour
{
    public const float FullHitPoints = 1000f;

    public Image? HealthImage;
    public playercontroller? _playercontroller;

    protected override void Start() => _playercontroller = World.FindWithTag("Player")?.GetComponent<playercontroller>();

    protected override void Update()
    {
        if (HealthImage == null || _playercontroller == null) return;
        HealthImage.FillAmount = _playercontroller.hitpoints / FullHitPoints;
    }
}
