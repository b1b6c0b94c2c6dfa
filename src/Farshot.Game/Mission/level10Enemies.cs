using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>
/// The last mission's staging: the second group at five kills, and the knife offered once, when the player fires
/// with exactly five kills.
/// </summary>
public class level10Enemies : Behaviour
{
    public const int KnifeLevelIndex = 9;

    public GameObject? KnifeGunPenal;
    public GameObject? Switchbutn;
    public GameObject? Group2;
    public bool hidepenal = true;

    protected override void Update()
    {
        if (GameManager.EnemiesKill == 5) Group2?.SetActive(true);
        if (Prefs.GetInt(PrefKeys.Levelnumber) == KnifeLevelIndex && MainGameInfo.isFired && hidepenal)
        {
            KnifeGunPenal?.SetActive(true);
            Switchbutn?.SetActive(true);
            hidepenal = false;
        }
    }

    /// <summary>The knife panel's close button.</summary>
    public void hidpenal()
    {
        KnifeGunPenal?.SetActive(false);
        hidepenal = false;
    }
}
