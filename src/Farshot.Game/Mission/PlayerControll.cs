using Farshot.Engine;
using Farshot.Game.Player;
using Farshot.Game.Scenes;
using Farshot.Game.Services;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>
/// The mission controller of a gameplay scene: opens the mission (briefing, time scale, banner), checks each frame
/// for the win and the fail conditions, shows the result panel with the mission's coins and shots, unlocks the next
/// mission, asks for the end-of-mission ad and logs the analytics events. The in-game panel buttons call its handlers.
/// </summary>
public class PlayerControll : Behaviour
{
    public const string ReasonDead = "You are Dead";
    public const string ReasonCivilian = " You have Killed an Innocent Citizen";
    public const string ReasonOutOfTime = "You are Out Of Time";
    public const string ReasonBomb = "You did not difuse the bomb";
    /// <summary>The mission whose bomb sites must both be reached.</summary>
    public const int BombLevelIndex = 7;
    public const int BombSitesNeeded = 2;

    public string MIssion6Text = "";
    public string MIssion7Text = "";
    public string MIssion8Text = "";
    public string MIssion9Text = "";
    public string MIssion10Text = "";
    public UiText? DisplayTxt;
    public GameObject? Displaypenal;
    public GameObject? PausePenal;
    public GameObject? FailPenal;
    public GameObject? Completepenal;
    public GameObject? Gamecontrols;
    public GameObject? IngameControls;
    public GameObject? LoadingPenal;
    public playercontroller? _playercontroller;
    public UiText? _CompleteEarnCoin;
    public UiText? _CompleteBodyShots;
    public UiText? _CompleteHeadShot;
    public UiText? _FailEarnCoin;
    public UiText? _FailBodyShots;
    public UiText? _FailHeadShot;
    public UiText? _FailReasionText;
    public UiText? EnemyCountText;
    public bool Adshow = true;
    public bool FailLevel = true;
    public int _Levelnumber;

    /// <summary>Raised once per mission when the complete panel first comes up (kills reached the target).</summary>
    public event Action? MissionWon;
    /// <summary>Raised once per mission when the failed panel first comes up, with the reason shown.</summary>
    public event Action<string>? MissionFailed;

    bool _wonRaised, _failRaised, _missingPlayerLogged;
    readonly char[] _count = new char[24];

    /// <summary>Complete or failed: a result panel is up for good.</summary>
    public bool MissionOver => (Completepenal?.ActiveSelf ?? false) || (FailPenal?.ActiveSelf ?? false);

    protected override void Start()
    {
        Prefs.SetFloat(PrefKeys.CoinCollectedEnm, 0f);
        var player = World.FindWithTag("Player");
        _playercontroller = player?.GetComponent<playercontroller>();
        if (_playercontroller == null)
        {
            Log.Error($"{Name} (PlayerControll): no object tagged \"Player\" with a playercontroller; the hit-point check is off");
            _missingPlayerLogged = true;
        }
        Time.TimeScale = 1f;
        _Levelnumber = Prefs.GetInt(PrefKeys.Levelnumber);
        foreach (var e in (ReadOnlySpan<string>)["Complete", "Fail_Level", "Pause"]) EventLine(e);
        string? briefing = _Levelnumber switch
        {
            5 => MIssion6Text,
            6 => MIssion7Text,
            7 => MIssion8Text,
            8 => MIssion9Text,
            9 => MIssion10Text,
            _ => null,
        };
        if (briefing != null)
        {
            if (DisplayTxt != null) DisplayTxt.Text = briefing;
            Gamecontrols?.SetActive(false);
            Displaypenal?.SetActive(true);
            Time.TimeScale = 0f;
            PanelCursor();
        }
        Adshow = true;
        AdNetworks.Instance?.ShowBannerRectAdmob(false);
    }

    /// <summary>The briefing's close button.</summary>
    public void ClickBtnDisplay()
    {
        Gamecontrols?.SetActive(true);
        IngameControls?.SetActive(true);
        Displaypenal?.SetActive(false);
        Time.TimeScale = 1f;
        PlayCursor();
    }

    protected override void Update()
    {
        ShowKillCount();
        WinCheck();
        FailCheck();
    }

    void ShowKillCount()
    {
        if (EnemyCountText == null) return;
        var buf = _count.AsSpan();
        GameManager.EnemiesKill.TryFormat(buf, out int a, provider: System.Globalization.CultureInfo.InvariantCulture);
        buf[a++] = '/';
        GameManager.EnemiesToBeKilled.TryFormat(buf[a..], out int b, provider: System.Globalization.CultureInfo.InvariantCulture);
        EnemyCountText.SetChars(buf[..(a + b)]);
    }

    void WinCheck()
    {
        // reaching or passing the target wins: two kills in one frame can jump over it
        if (GameManager.EnemiesKill < GameManager.EnemiesToBeKilled) return;
        if (Prefs.GetInt(PrefKeys.Levelnumber) != BombLevelIndex || GameManager.BoCount == BombSitesNeeded)
        {
            NextSceen();
            Completepenal?.SetActive(true);
            HideControls();
            FillScores(_CompleteEarnCoin, _CompleteBodyShots, _CompleteHeadShot);
            PanelCursor();
            if (!_wonRaised) { _wonRaised = true; MissionWon?.Invoke(); }
        }
        else
        {
            FailPenal?.SetActive(true);
            HideControls();
            FillScores(_FailEarnCoin, _FailBodyShots, _FailHeadShot);
            if (_FailReasionText != null) _FailReasionText.Text = ReasonBomb;
            // the controls are gone, so nothing else would free the cursor for this panel's buttons
            PanelCursor();
            if (!_failRaised) { _failRaised = true; MissionFailed?.Invoke(ReasonBomb); }
        }
        if (Adshow)
        {
            Adshow = false;
            AdNetworks.Instance?.ExecuteSequence_Interstitial(0);
            FirebaseEventLog("Complete");
        }
        Time.TimeScale = 0f;
    }

    void FailCheck()
    {
        if (!FailLevel) return;
        float hp = HitPoints;
        if (!(hp < 3f || GameManager.PeopleKill || GameManager.timer)) return;
        FailPenal?.SetActive(true);
        HideControls();
        PanelCursor();
        FillScores(_FailEarnCoin, _FailBodyShots, _FailHeadShot);
        string? reason = hp < 2f ? ReasonDead : GameManager.PeopleKill ? ReasonCivilian : GameManager.timer ? ReasonOutOfTime : null;
        if (reason != null && _FailReasionText != null) _FailReasionText.Text = reason;
        if (!_failRaised) { _failRaised = true; MissionFailed?.Invoke(_FailReasionText?.Text ?? reason ?? ""); }
        if (Adshow)
        {
            AdNetworks.Instance?.ExecuteSequence_Interstitial(0);
            AdNetworks.Instance?.ShowBannerRectAdmob(true);
            Adshow = false;
            FirebaseEventLog("Fail_Level");
        }
        Time.TimeScale = 0f;
    }

    /// <summary>The player's hit points; a scene without a player never fails on them.</summary>
    float HitPoints
    {
        get
        {
            if (_playercontroller != null) return _playercontroller.hitpoints;
            if (!_missingPlayerLogged) { Log.Error($"{Name} (PlayerControll): _playercontroller is not set"); _missingPlayerLogged = true; }
            return float.PositiveInfinity;
        }
    }

    void HideControls()
    {
        Gamecontrols?.SetActive(false);
        IngameControls?.SetActive(false);
    }

    void FillScores(UiText? coins, UiText? body, UiText? head)
    {
        coins?.SetNumber(Prefs.GetFloat(PrefKeys.CoinCollectedEnm));
        body?.SetNumber(GameManager.BodyShots);
        head?.SetNumber(GameManager.HeadShots);
    }

    /// <summary>The unlock rule: "Playlevels" climbs by one per frame of the complete state, up to the level index + 1.</summary>
    void NextSceen() => SavedProgress.ApplyUnlockRule(Prefs, Prefs.GetInt(PrefKeys.Levelnumber));

    void FirebaseEventLog(string EventName)
    {
        var (name, line) = EventLine(EventName);
        Log.Info(line);
        FirebaseAnalytics.Event(name, "selectlevel", "1");
    }

    // the mission's events and their log lines, made at its start: the result screen's frame then builds no text
    readonly Dictionary<string, (int Level, string Name, string Line)> _eventLines = new();

    (string Name, string Line) EventLine(string eventName)
    {
        if (!_eventLines.TryGetValue(eventName, out var e) || e.Level != _Levelnumber)
        {
            string name = "Level_Number_" + (_Levelnumber + 1) + "_" + eventName;
            _eventLines[eventName] = e = (_Levelnumber, name, "Firebase log :::::::::  " + name);
        }
        return (e.Name, e.Line);
    }

    /// <summary>The in-game panels' buttons, by name.</summary>
    public void OnButtonClick(string ClickName)
    {
        switch (ClickName)
        {
            case "Pause":
                PausePenal?.SetActive(true);
                HideControls();
                PanelCursor();
                AdNetworks.Instance?.ExecuteSequence_Interstitial(0);
                AdNetworks.Instance?.ShowBannerRectAdmob(true);
                Time.TimeScale = 0f;
                FirebaseEventLog("Pause");
                break;
            case "Resume":
                PausePenal?.SetActive(false);
                Gamecontrols?.SetActive(true);
                IngameControls?.SetActive(true);
                Time.TimeScale = 1f;
                PlayCursor();
                GameManager.timer = false;
                AdNetworks.Instance?.ShowBannerRectAdmob(false);
                break;
            case "Home":
                Scenes.LoadScene(BuildList.Menu);
                PanelCursor();
                LoadingPenal?.SetActive(true);
                Time.TimeScale = 1f;
                GameManager.PeopleKill = false;
                GameManager.timer = false;
                break;
            case "Next":
                Scenes.LoadScene(BuildList.Menu);
                Cursor.Visible = true;
                LoadingPenal?.SetActive(true);
                Time.TimeScale = 1f;
                GameManager.timer = false;
                GameManager.PeopleKill = false;
                break;
            case "Restart":
                GameManager.timer = false;
                Scenes.LoadScene(Scenes.ActiveIndex);
                PanelCursor();
                FailLevel = false;
                MainGameInfo.isFired = false;
                LoadingPenal?.SetActive(true);
                GameManager.PeopleKill = false;
                Time.TimeScale = 1f;
                break;
            case "Exit":
                Scenes.LoadScene(Scenes.ActiveIndex - 1);
                break;
        }
    }

    // On the desktop a locked cursor is captured for mouse look, so a panel frees it to reach its buttons;
    // the player's cursor control captures it again as soon as the controls are back.
    void PanelCursor()
    {
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }

    void PlayCursor()
    {
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = true;
    }
}
