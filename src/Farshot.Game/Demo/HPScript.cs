/*
 * Keeps the hit points and throws a floating label for a change. The ChangeHP overloads that take
 * a position only fill in what the caller left out (default force, colour by sign, number as text)
 * and hand over to Change, which adds the delta, spawns the label, writes its text and pushes it
 * off. The overload without a position changes the number and shows nothing. HP is not clamped
 * here, so it can fall below zero.
 */
using System.Globalization;
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;

namespace Farshot.Game.Demo;

/// <summary>Hit points of the demo target; every change can throw off a floating label showing it.</summary>
public class HPScript : Behaviour
{
    public float HP;
    public GameObject? HPParticle;
    public Vector3 DefaultForce = new(0f, 1f, 0f);
    public float DefaultForceScatter = 0.5f;

    static readonly Color Healing = new(0f, 1f, 0f, 1f);
    static readonly Color Hurting = new(1f, 0f, 0f, 1f);

    public void ChangeHP(float Delta) => HP += Delta;

    /// <summary>
    /// The delta alone sets colour and text: -3 gives a red "-3", 5 a green "+5".
    /// </summary>
    public void ChangeHP(float Delta, Vector3 Position) =>
        Change(Delta, Position, DefaultForce, DefaultForceScatter, ColorBySign(Delta), NumberText(Delta));

    public void ChangeHP(float Delta, Vector3 Position, Color ThisColor) =>
        Change(Delta, Position, DefaultForce, DefaultForceScatter, ThisColor, NumberText(Delta));

    public void ChangeHP(float Delta, Vector3 Position, Vector3 Force, float ForceScatter) =>
        Change(Delta, Position, Force, ForceScatter, ColorBySign(Delta), NumberText(Delta));

    public void ChangeHP(float Delta, Vector3 Position, Vector3 Force, float ForceScatter, Color ThisColor) =>
        Change(Delta, Position, Force, ForceScatter, ThisColor, NumberText(Delta));

    public void ChangeHP(float Delta, Vector3 Position, string text) =>
        Change(Delta, Position, DefaultForce, DefaultForceScatter, ColorBySign(Delta), text);

    public void ChangeHP(float Delta, Vector3 Position, Color ThisColor, string text) =>
        Change(Delta, Position, DefaultForce, DefaultForceScatter, ThisColor, text);

    public void ChangeHP(float Delta, Vector3 Position, Vector3 Force, float ForceScatter, string text) =>
        Change(Delta, Position, Force, ForceScatter, ColorBySign(Delta), text);

    public void ChangeHP(float Delta, Vector3 Position, Vector3 Force, float ForceScatter, Color ThisColor, string text) =>
        Change(Delta, Position, Force, ForceScatter, ThisColor, text);

    /// <summary>Green for a gain, red for a loss or no change.</summary>
    public static Color ColorBySign(float delta) => delta > 0f ? Healing : Hurting;

    /// <summary>The change as the label shows it: "+5", "-3", "0", "2.5".</summary>
    public static string NumberText(float delta)
    {
        // adding zero turns a negative zero (a rounded -0.4) into a plain 0
        string s = (delta + 0f).ToString(CultureInfo.InvariantCulture);
        // Only a gain needs a sign added; a negative number already prints its minus.
        return delta > 0f ? "+" + s : s;
    }

    void Change(float delta, Vector3 position, Vector3 force, float scatter, Color color, string text)
    {
        // Added before the template check, so a missing label template costs the label but not the
        // hit-point change.
        HP += delta;
        if (HPParticle == null)
        {
            Log.Error($"{Name} (HPScript): HPParticle is not set");
            return;
        }
        var label = Instantiate(HPParticle, position, Transform.Rotation);
        var face = label.GetComponent<FloatingLabelFaceCamera>();
        if (face != null) face.Target = World.Find("Main Camera");
        var textObject = label.Transform.Find("HPLabel");
        var textMesh = textObject?.GameObject.GetComponent<TextMesh>();
        if (textMesh != null)
        {
            textMesh.Text = text;
            textMesh.Color = color;
        }
        else Log.Error($"{HPParticle.Name}: the label template has no child \"HPLabel\" with a 3D text");
        var push = force;
        // Each axis gets its own offset: a force Y of 250 with scatter 50 gives a push between 200
        // and 300. A scatter of 0 leaves the force as passed.
        push.X += Random.Range(-scatter, scatter);
        push.Y += Random.Range(-scatter, scatter);
        push.Z += Random.Range(-scatter, scatter);
        // A label without a Rigidbody still appears, just without a push.
        label.GetComponent<Rigidbody>()?.AddForce(push);
    }
}
