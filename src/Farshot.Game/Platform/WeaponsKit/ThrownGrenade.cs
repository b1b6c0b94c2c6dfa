using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.WeaponsKit;

/// <summary>A thrown grenade: bounces off what it meets, losing speed, and explodes when its fuse has burnt.</summary>
public class ThrownGrenade : Behaviour
{
    public float fuse = 2.5f;
    /// <summary>Share of the speed kept by a bounce.</summary>
    public float bounciness = 0.45f;
    public GameObject? explosion;
    public AudioClip? bounceSound;
    public int bounces;
    public bool exploded;

    Rigidbody? _body;
    Vector3 _lastVelocity;
    float _lit;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _lit = Time.GameTime;
    }

    protected override void FixedUpdate()
    {
        if (_body != null) _lastVelocity = _body.Velocity;
    }

    protected override void Update()
    {
        if (!exploded && Time.GameTime - _lit >= fuse) Explode();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_body == null || _lastVelocity.LengthSquared() < 0.25f) return;
        var n = collision.Normal;
        if (n.LengthSquared() < 1e-6f) return;
        n = Vector3.Normalize(n);
        // face the normal against the incoming motion whichever body it was measured from
        if (Vector3.Dot(n, _lastVelocity) > 0f) n = -n;
        _body.Velocity = Vector3.Reflect(_lastVelocity, n) * bounciness;
        _lastVelocity = _body.Velocity;
        bounces++;
        if (bounceSound != null && bounces < 6) AudioSource.PlayClipAtPoint(World, bounceSound, Transform.Position, 0.5f);
    }

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        if (explosion != null) Instantiate(explosion, Transform.Position, Quaternion.Identity);
        Destroy(GameObject);
    }
}
