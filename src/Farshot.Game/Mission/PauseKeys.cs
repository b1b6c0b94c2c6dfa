using Farshot.Engine;

namespace Farshot.Game.Mission;

/// <summary>
/// The desktop's ways into the pause panel: Escape, or the window losing focus, during play press the pause
/// button (so the same handler, ad, event and time scale follow); Escape on the pause panel presses resume.
/// </summary>
public class PauseKeys : Behaviour
{
    public Button? pauseButton;
    public Button? resumeButton;
    public GameObject? pausePanel;
    /// <summary>Panels that mean the mission is not in play: the briefing, the results, the loading overlay.</summary>
    public List<GameObject> blockingPanels = new();
    /// <summary>While it shows a full-screen ad, Escape is the ad's.</summary>
    public Platform.AdOverlay? adOverlay;

    bool _focusLost;
    Action<bool>? _onPause;

    protected override void OnEnable()
    {
        _onPause = paused => { if (paused) _focusLost = true; };
        World.Application.PauseChanged += _onPause;
    }

    protected override void OnDisable()
    {
        if (_onPause != null) World.Application.PauseChanged -= _onPause;
        _onPause = null;
    }

    /// <summary>In play: no panel is up and the pause button is there to press.</summary>
    public bool InPlay
    {
        get
        {
            if (pauseButton == null || !pauseButton.IsActiveAndEnabled) return false;
            if (pausePanel != null && pausePanel.ActiveInHierarchy) return false;
            foreach (var p in blockingPanels) if (p != null && p.ActiveInHierarchy) return false;
            return true;
        }
    }

    protected override void Update()
    {
        bool escape = Input.GetKeyDown(KeyCode.Escape) && adOverlay?.Current == null;
        bool focusLost = _focusLost;
        _focusLost = false;
        if (InPlay)
        {
            if (escape || focusLost) pauseButton!.Click();
        }
        else if (escape && pausePanel != null && pausePanel.ActiveInHierarchy && !Blocked)
            resumeButton?.Click();
    }

    // a result or the loading overlay over the pause panel leaves it alone
    bool Blocked
    {
        get
        {
            foreach (var p in blockingPanels) if (p != null && p.ActiveInHierarchy) return true;
            return false;
        }
    }
}
