using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Mission;

/// <summary>Where the radar sits on screen (stored values).</summary>
public enum Alignment { None = 0, LeftTop = 1, RightTop = 2, LeftBot = 3, RightBot = 4, MiddleTop = 5, MiddleBot = 6 }

/// <summary>
/// A square minimap drawn in the GUI pass: a background, one blip per tagged object within range and inside the
/// circle the square holds, and a compass that turns with the radar object's heading.
/// </summary>
public class Radar : Behaviour
{
    public Vector2 inposition;
    public float Size = 400f;
    public float Distance = 100f;
    public float Alpha = 0.5f;
    public List<Texture2D?> Navtexture = new();
    public List<string> EnemyTag = new();
    public Texture2D? NavCompass;
    public Texture2D? NavBG;
    public Vector2 PositionOffset;
    public float Scale = 1f;
    public Alignment PositionAlignment = Alignment.None;
    public bool MapRotation;
    public GameObject? Player;
    public bool Show = true;
    public Color ColorMult = new(1f, 1f, 1f, 1f);
    public List<object> list = new();

    readonly List<GameObject> _tagged = new();

    GameObject Centre => Player != null && !Player.IsDestroyed ? Player : GameObject;

    protected override void Update()
    {
        if (Scale <= 0f) Scale = 1f;
        inposition = Place(PositionAlignment, Screen.Width, Screen.Height, Size, PositionOffset, inposition);
    }

    /// <summary>The radar's top-left corner for an alignment; an unknown alignment keeps the current corner.</summary>
    public static Vector2 Place(Alignment alignment, int width, int height, float size, Vector2 offset, Vector2 current)
    {
        float w = width, h = height, s = size;
        // the middle alignments halve the width as whole pixels, dropping the odd one
        float half = width / 2;
        Vector2 corner;
        switch (alignment)
        {
            case Alignment.None: case Alignment.LeftTop: corner = Vector2.Zero; break;
            case Alignment.RightTop: corner = new(w - s, 0f); break;
            case Alignment.LeftBot: corner = new(0f, h - s); break;
            case Alignment.RightBot: corner = new(w - s, h - s); break;
            case Alignment.MiddleTop: corner = new(half - s / 2f, s); break;
            case Alignment.MiddleBot: corner = new(half - s / 2f, h - s); break;
            default: return current;
        }
        return offset + corner;
    }

    Vector2 CentrePoint => inposition + new Vector2(Size / 2f, Size / 2f);

    /// <summary>A world position on the radar: world x to the right, world z up the screen, height ignored.</summary>
    public Vector2 ConvertToNavPosition(Vector3 pos)
    {
        var centre = Centre;
        if (centre == null) return Vector2.Zero;
        var p = centre.Transform.Position;
        var c = CentrePoint;
        return new Vector2(c.X + (pos.X - p.X) / Scale, c.Y - (pos.Z - p.Z) / Scale);
    }

    protected override void OnGUI()
    {
        var gui = GUI;
        gui.Depth = 0;
        if (NavBG == null) return;
        gui.DrawTexture(new Rect(inposition.X, inposition.Y, Size, Size), NavBG);
        if (!Show) return;
        gui.Color = new Color(ColorMult.R, ColorMult.G, ColorMult.B, Alpha);
        float heading = Transform.EulerAngles.Y;
        var c = CentrePoint;
        if (MapRotation) gui.RotateAroundPivot(-heading, c);
        for (int i = 0; i < EnemyTag.Count; i++)
        {
            // a tag without a texture has nothing to draw
            var tex = i < Navtexture.Count ? Navtexture[i] : null;
            if (tex == null) continue;
            _tagged.Clear();
            World.FindGameObjectsWithTag(EnemyTag[i], _tagged);
            DrawBlips(gui, tex, c);
        }
        gui.RotateAroundPivot(heading, c);
        if (NavCompass != null)
            gui.DrawTexture(new Rect(c.X - NavCompass.Width / 2f, c.Y - NavCompass.Height / 2f, NavCompass.Width, NavCompass.Height), NavCompass);
    }

    void DrawBlips(ImmediateGui gui, Texture2D tex, Vector2 c)
    {
        var centre = Centre.Transform.Position;
        float s = MathF.Max(Scale, 1f);
        foreach (var go in _tagged)
        {
            var pos = go.Transform.Position;
            if (Vector3.Distance(pos, centre) > Distance * Scale) continue;
            var q = ConvertToNavPosition(pos);
            // a blip that would stick out of the circle the square holds is left out
            if (!((q - c).Length() + tex.Width / 2 < Size / 2f)) continue;
            float w = tex.Width / s, h = tex.Height / s;
            gui.DrawTexture(new Rect(q.X - w / 2f, q.Y - h / 2f, w, h), tex);
        }
    }
}
