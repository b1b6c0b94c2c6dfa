using Farshot.Engine;

namespace Farshot.Game.Mission;

/// <summary>One panel's buttons in keyboard order, with the one Enter presses when nothing else was chosen.</summary>
public sealed class PanelButtons
{
    public GameObject? panel;
    public List<Button> buttons = new();
    public int defaultIndex;
}

/// <summary>
/// Keyboard for the mission's panels: on the top-most panel that is up, the arrow keys move between its buttons
/// (the pointer's hover moves the choice too), Enter presses the chosen one, and a frame marks it.
/// </summary>
public class PanelKeys : Behaviour
{
    /// <summary>Top-most first: the first panel that is up takes the keys.</summary>
    public List<PanelButtons> panels = new();
    /// <summary>While it shows a full-screen ad, the keys are the ad's.</summary>
    public Platform.AdOverlay? adOverlay;

    PanelButtons? _current;
    int _selected = -1;
    // a freed cursor lands mid-screen on whatever is there; hover counts once the pointer moves after that
    int _settleFrames;
    System.Numerics.Vector2 _lastPointer;

    public Button? Selected => _current != null && _selected >= 0 && _selected < _current.buttons.Count ? _current.buttons[_selected] : null;

    protected override void Update()
    {
        PanelButtons? top = null;
        foreach (var p in panels)
            if (p.panel != null && p.panel.ActiveInHierarchy) { top = p; break; }
        if (!ReferenceEquals(top, _current))
        {
            ShowFocus(false);
            _current = top;
            _selected = top == null ? -1 : FirstUsable(top, top.defaultIndex, +1);
            ShowFocus(true);
            _settleFrames = 3;
        }
        if (_current == null || adOverlay?.Current != null) return;

        // the pointer's hover is a choice as well, once it moves
        var pointer = Input.MousePosition;
        bool moved = pointer != _lastPointer;
        _lastPointer = pointer;
        if (_settleFrames > 0) _settleFrames--;
        else if (moved)
            for (int i = 0; i < _current.buttons.Count; i++)
                if (_current.buttons[i].State == SelectionState.Highlighted && i != _selected) Select(i);

        int step = Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.Tab) ? +1
            : Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
        if (step != 0 && _current.buttons.Count > 0)
        {
            int n = _current.buttons.Count;
            int from = _selected < 0 ? (step > 0 ? -1 : 0) : _selected;
            Select(FirstUsable(_current, ((from + step) % n + n) % n, step));
        }
        if (Input.GetKeyDown(KeyCode.Return)) Selected?.Click();
    }

    void Select(int index)
    {
        if (index == _selected) return;
        ShowFocus(false);
        _selected = index;
        ShowFocus(true);
    }

    static int FirstUsable(PanelButtons p, int start, int step)
    {
        int n = p.buttons.Count;
        if (n == 0) return -1;
        start = Math.Clamp(start, 0, n - 1);
        for (int k = 0; k < n; k++)
        {
            int i = ((start + k * step) % n + n) % n;
            var b = p.buttons[i];
            if (b.Interactable && b.GameObject.ActiveSelf) return i;
        }
        return -1;
    }

    void ShowFocus(bool on)
    {
        var b = Selected;
        if (b == null || b.IsDestroyed) return;
        var frame = b.Transform.Find(MissionStyle.FocusFrameName);
        frame?.GameObject.SetActive(on);
    }
}
