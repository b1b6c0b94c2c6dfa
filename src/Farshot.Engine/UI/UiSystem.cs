using System.Numerics;

namespace Farshot.Engine;

/// <summary>One laid-out element of the screen UI, in draw order.</summary>
public struct UiNode
{
    public RectTransform RectTransform;
    public Rect Rect;
    public Graphic? Graphic;
    public Button? Button;
    public Slider? Slider;
    public TouchButton? TouchButton;
    /// <summary>The element whose pointer handling this one passes to (itself or the nearest parent with one).</summary>
    public Component? Handler;
    public float Scale;
    public int Canvas;
}

/// <summary>
/// Lays out every canvas each frame (after LateUpdate) and routes the pointer: the top-most raycast target under it
/// takes hover, press, drag and click. Its draw list is what the window draws.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    UiNode[] _nodes = new UiNode[64];
    int _count;
    Component? _pressed, _hover;

    internal UiSystem(World world) => _world = world;

    public ReadOnlySpan<UiNode> Nodes => _nodes.AsSpan(0, _count);
    public IReadOnlyList<Canvas> Canvases => _canvases;
    /// <summary>The pointer is over a raycast target of the screen UI (so a click there is not a shot).</summary>
    public bool IsPointerOverUi { get; private set; }
    /// <summary>Pointer input is taken while the cursor is free; a locked cursor leaves the screen UI alone.</summary>
    public bool PointerEnabled => _world.Cursor.LockState != CursorLockMode.Locked;

    internal void Touch() { }

    protected internal override void AfterLateUpdate()
    {
        Layout();
        RoutePointer();
    }

    /// <summary>Lays out all canvases for the current screen size.</summary>
    public void Layout()
    {
        _world.CollectComponents(_canvases);
        // stable order by sort order, then creation
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i]; int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        _count = 0;
        int w = _world.Screen.Width, h = _world.Screen.Height;
        for (int ci = 0; ci < _canvases.Count; ci++)
        {
            var canvas = _canvases[ci];
            float scale = canvas.ScaleFor(w, h);
            var screen = new Rect(0, 0, w, h);
            var t = canvas.Transform;
            for (int k = 0; k < t.ChildCount; k++) Visit(t.GetChild(k), screen, scale, ci, null);
        }
    }

    void Visit(Transform t, Rect parent, float scale, int canvas, Component? parentHandler)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        Rect rect = parent;
        Component? handler = parentHandler;
        if (rt != null && rt.Enabled)
        {
            rect = rt.Layout(parent, scale);
            rt.ScreenRect = rect;
            if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            ref var n = ref _nodes[_count++];
            n.RectTransform = rt; n.Rect = rect; n.Scale = scale; n.Canvas = canvas;
            n.Graphic = Enabled(go.GetComponent<Graphic>());
            n.Button = Enabled(go.GetComponent<Button>());
            n.Slider = Enabled(go.GetComponent<Slider>());
            n.TouchButton = Enabled(go.GetComponent<TouchButton>());
            handler = (Component?)n.Button ?? (Component?)n.Slider ?? (Component?)n.TouchButton ?? parentHandler;
            n.Handler = handler;
        }
        for (int k = 0; k < t.ChildCount; k++) Visit(t.GetChild(k), rect, scale, canvas, handler);
    }

    static T? Enabled<T>(T? c) where T : Component => c != null && c.Enabled ? c : null;

    /// <summary>The top-most raycast target at a point, or -1.</summary>
    public int HitTest(Vector2 p)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            bool target = n.Graphic is { RaycastTarget: true } || (n.Graphic == null && (n.Button != null || n.Slider != null || n.TouchButton != null));
            if (target && n.Rect.Contains(p)) return i;
        }
        return -1;
    }

    void RoutePointer()
    {
        var input = _world.Input;
        if (!PointerEnabled)
        {
            IsPointerOverUi = false;
            ReleasePress();
            SetHover(null);
            return;
        }
        var p = input.MousePosition;
        int hit = HitTest(p);
        IsPointerOverUi = hit >= 0;
        var over = hit >= 0 ? _nodes[hit].Handler : null;
        if (over is Button { Interactable: false } || over is Slider { Interactable: false }) over = null;
        SetHover(over);

        if (input.GetMouseButtonDown(0) && over != null)
        {
            _pressed = over;
            switch (over)
            {
                case Button b: b.State = SelectionState.Pressed; break;
                case Slider s: s.State = SelectionState.Pressed; Drag(s, p); break;
                case TouchButton tb: tb.PointerDown(); break;
            }
        }
        else if (_pressed is Slider ds && input.GetMouseButton(0)) Drag(ds, p);

        if (input.GetMouseButtonUp(0) && _pressed != null)
        {
            var pressed = _pressed;
            ReleasePress();
            if (pressed is Button b && ReferenceEquals(over, b)) b.Click();
        }
    }

    void Drag(Slider s, Vector2 p)
    {
        var r = s.GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (r.Width > 0) s.NormalizedValue = (p.X - r.X) / r.Width;
    }

    void ReleasePress()
    {
        switch (_pressed)
        {
            case Button b: b.State = ReferenceEquals(_hover, b) ? SelectionState.Highlighted : SelectionState.Normal; break;
            case Slider s: s.State = SelectionState.Normal; break;
            case TouchButton tb: tb.PointerUp(); break;
        }
        _pressed = null;
    }

    void SetHover(Component? c)
    {
        if (ReferenceEquals(c, _hover)) return;
        if (_hover is Button hb && !ReferenceEquals(_pressed, hb)) hb.State = SelectionState.Normal;
        if (_hover is Slider hs && !ReferenceEquals(_pressed, hs)) hs.State = SelectionState.Normal;
        _hover = c;
        if (c is Button b && !ReferenceEquals(_pressed, b)) b.State = SelectionState.Highlighted;
        if (c is Slider s && !ReferenceEquals(_pressed, s)) s.State = SelectionState.Highlighted;
    }

    protected internal override void SceneUnloading(Scene scene) { _pressed = null; _hover = null; _count = 0; }
}
