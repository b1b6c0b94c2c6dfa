using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Demo;
using Farshot.Game.Platform;

namespace Farshot.Game.Scenes;

public static partial class HitPointDemoScene
{
    public const string LabelKey = "demo/hp-label";

    /// <summary>The floating label: a light body that drifts where it is pushed, turned to the camera, fading away.</summary>
    public static GameObject LabelTemplate(World w) => w.Templates.Get(LabelKey, BuildLabel);

    static GameObject BuildLabel(World w)
    {
        var go = w.CreateObject("HPParticle");
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.UseGravity = false;
        rb.Drag = 1.5f;
        go.AddComponent<FloatingLabelFaceCamera>().GrowBeyond = 8f;
        go.AddComponent<FloatingLabelFadeOut>().FadeSpeed = 2.5f;
        var text = w.CreateObject("HPLabel", go);
        var mesh = text.AddComponent<TextMesh>();
        mesh.CharacterSize = 0.5f;
        mesh.FaceCamera = false;
        return go;
    }

    /// <summary>The target: a post tagged "Player" that takes the hits and shows them.</summary>
    public static HPScript Target(World w, Vector3 position, float hp = 100f)
    {
        var go = w.CreateObject("Target");
        go.Tag = "Player";
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 2.4f, 1.2f);
        var hps = go.AddComponent<HPScript>();
        hps.HP = hp;
        hps.HPParticle = LabelTemplate(w);
        var pcs = go.AddComponent<PlayerCollisionScript>();
        pcs.CustomColor = new Color(0.25f, 1f, 0f, 1f);
        return hps;
    }
}
