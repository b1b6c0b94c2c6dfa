using System.Numerics;

namespace Farshot.Game.Platform.Npc;

/// <summary>What made a noise: soldiers react to a danger noise differently from a footstep.</summary>
public enum NpcNoiseKind { Shot, Footstep, Explosion, BulletImpact }

/// <summary>One noise in the registry's ring: where it was, how far it carries and until when.</summary>
public struct NpcNoise
{
    public Vector3 Position;
    /// <summary>Where the noise came from, for a bullet landing: the shooter.</summary>
    public Vector3 Source;
    public float Radius;
    public float Expires;
    public NpcNoiseKind Kind;
    /// <summary>Grows by one per noise, so a soldier knows which it has already heard.</summary>
    public int Sequence;
    public int Faction;
}
