/*
 * Draws the label settings and writes their values straight to other objects on each GUI pass.
 * OnGUI first looks up the target's PlayerCollisionScript, then ChangeHPType decides which slider
 * blocks are drawn and which enum style the target receives. ColourBlock and ForceBlock write
 * through the same _target field, so the lookup has to come before them. Custom colour and force
 * are passed on only while a style that uses them is chosen.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;

namespace Farshot.Game.Demo;

/// <summary>The label panel down the left edge: fade speed, and the style, colour and push of the target's labels.</summary>
public class GUIHPParticleScript : Behaviour
{
    public GameObject? HPP;
    public GameObject? Player;
    /// <summary>
    /// Index 0 to 3 into the switch in OnGUI, stepped by the arrow buttons. Another value matches
    /// no case: no block is drawn and the target keeps its last style.
    /// </summary>
    public int ChangeHPType;
    public string HPParticleTypeName = "Default Color & Force";
    public float CR, CG, CB;
    public Vector3 Force = new(0f, 250f, 0f);
    public float ForceScatter = 50f;
    public float FadeSpeed = 2.5f;

    PlayerCollisionScript? _target;

    protected override void Start()
    {
        // Replaces colour values set on the component before Start; the sliders open on a light
        // green.
        CR = 0.25f;
        CG = 1f;
        CB = 0f;
    }

    protected override void OnGUI()
    {
        GUI.Box(new Rect(10, 10, 150, Screen.Height - 20), "");
        GUI.Label(new Rect(20, 20, 200, 25), "HP Particle Settings");
        GUI.Label(new Rect(20, 60, 200, 25), "FadeSpeed");
        FadeSpeed = GUI.HorizontalSlider(new Rect(20, 80, 100, 25), FadeSpeed, 0.1f, 10f);
        var fade = HPP?.GetComponent<FloatingLabelFadeOut>();
        if (fade != null) fade.FadeSpeed = FadeSpeed;

        _target = Player?.GetComponent<PlayerCollisionScript>();
        switch (ChangeHPType)
        {
            case 0:
                HPParticleTypeName = "Default Color & Force";
                if (_target != null) _target.ChangeHPType = EnumChangeHPType.Normal;
                break;
            case 1:
                HPParticleTypeName = "Custom Color";
                ColourBlock();
                if (_target != null) _target.ChangeHPType = EnumChangeHPType.CustomColor;
                break;
            case 2:
                HPParticleTypeName = "Custom Force";
                ForceBlock(180);
                if (_target != null) _target.ChangeHPType = EnumChangeHPType.CustomForce;
                break;
            case 3:
                HPParticleTypeName = "Custom Color & Force";
                ColourBlock();
                // Starts 80 lower than when drawn alone, to leave room for the colour block.
                ForceBlock(260);
                if (_target != null) _target.ChangeHPType = EnumChangeHPType.CustomColorandForce;
                break;
        }

        GUI.Label(new Rect(20, 120, 200, 25), HPParticleTypeName);
        // Clicks are read after the switch, so a new style reaches the target on the next pass.
        // The right arrow goes from 3 to 0, the left arrow from 0 to 3.
        if (GUI.Button(new Rect(20, 140, 50, 25), "<--")) ChangeHPType = ChangeHPType <= 0 ? 3 : ChangeHPType - 1;
        if (GUI.Button(new Rect(70, 140, 50, 25), "-->")) ChangeHPType = ChangeHPType >= 3 ? 0 : ChangeHPType + 1;
    }

    void ColourBlock()
    {
        GUI.Label(new Rect(20, 180, 110, 25), "Color(RGB)");
        CR = GUI.HorizontalSlider(new Rect(20, 200, 100, 25), CR, 0f, 1f);
        CG = GUI.HorizontalSlider(new Rect(20, 220, 100, 25), CG, 0f, 1f);
        CB = GUI.HorizontalSlider(new Rect(20, 240, 100, 25), CB, 0f, 1f);
        // The panel has no alpha slider, so the target's own alpha is carried over.
        if (_target != null) _target.CustomColor = new Color(CR, CG, CB, _target.CustomColor.A);
    }

    /// <summary>The force and scatter sliders, their first label at <paramref name="top"/>.</summary>
    void ForceBlock(float top)
    {
        GUI.Label(new Rect(20, top, 110, 25), "Force(xyz)");
        Force.X = GUI.HorizontalSlider(new Rect(20, top + 20, 100, 25), Force.X, -300f, 300f);
        Force.Y = GUI.HorizontalSlider(new Rect(20, top + 40, 100, 25), Force.Y, -300f, 300f);
        Force.Z = GUI.HorizontalSlider(new Rect(20, top + 60, 100, 25), Force.Z, -300f, 300f);
        GUI.Label(new Rect(20, top + 80, 110, 25), "Force Scatter");
        ForceScatter = GUI.HorizontalSlider(new Rect(20, top + 100, 100, 25), ForceScatter, 0f, 100f);
        if (_target != null)
        {
            _target.CustomForce = Force;
            _target.CustomForceScatter = ForceScatter;
        }
    }
}
