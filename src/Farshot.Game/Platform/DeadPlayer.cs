using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>What is left of the player: the view sinks to the ground and tips over.</summary>
public class DeadPlayerFall : Behaviour
{
    public Transform? view;
    public float fromHeight = 1.75f;
    public float toHeight = 0.3f;
    public float duration = 1.2f;
    public float roll = 70f;
    float _t;

    protected override void Update()
    {
        if (view == null || _t >= duration) return;
        _t = MathF.Min(_t + Time.DeltaTime, duration);
        float k = _t / duration;
        float eased = 1f - (1f - k) * (1f - k);
        var p = view.LocalPosition;
        view.LocalPosition = new Vector3(p.X, Mathf.Lerp(fromHeight, toHeight, eased), p.Z);
        view.LocalRotation = Engine.Rotation.Euler(-10f * eased, 0f, roll * eased);
    }
}

public static class DeadPlayer
{
    public const string TemplateKey = "Deadplayer";

    /// <summary>The dead-player template: an object with its own camera, so the view carries on after the player is gone.</summary>
    public static GameObject Template(World world) => world.Templates.Get(TemplateKey, Build);

    static GameObject Build(World w)
    {
        var root = w.CreateObject("Deadplayer");
        var view = w.CreateObject("Dead camera", root);
        view.Tag = "MainCamera";
        view.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        PlayerParts.AddCamera(view);
        var fall = root.AddComponent<DeadPlayerFall>();
        fall.view = view.Transform;
        return root;
    }
}
