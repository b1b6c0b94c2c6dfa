/*
 * Gives derived tests a player, boxes to stand it on, and a sound log that is the world's audio
 * output from construction. P is null until Spawn or Standing has run, so Pc and Pos cannot be
 * read before that. Standing lays the floor first, then drops the player onto it and waits for
 * contact.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;

namespace Farshot.Game.Tests.Player;

/// <summary>Small level pieces built in code around one player.</summary>
public abstract class PlayerFixture : GameTest
{
    protected PlayerBuild P = null!;
    protected playercontroller Pc => P.Controller;
    protected readonly SoundLog Sounds = new();

    protected PlayerFixture() => World.Audio.Output = Sounds;

    protected BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = center;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>A flat floor with its top at <paramref name="top"/>.</summary>
    protected BoxCollider Floor(float top = 0f) => Box("floor", new Vector3(0, top - 0.5f, 0), new Vector3(200, 1, 200));

    protected PlayerBuild Spawn(Vector3 at, Action<playercontroller>? configure = null)
    {
        P = PlayerRig.Build(World, at, 0f, configure);
        return P;
    }

    /// <summary>A player standing on a floor, settled.</summary>
    protected PlayerBuild Standing(Action<playercontroller>? configure = null)
    {
        Floor();
        // Spawned 0.05 above the floor's top at 0, so the player has to land; no contact within
        // 120 steps fails the test here.
        Spawn(new Vector3(0, 0.05f, 0), configure);
        Assert.True(Run.StepUntil(() => Pc.controller!.IsGrounded, 120), "the player never touched the floor");
        Run.Step(5);
        return P;
    }

    protected Vector3 Pos => P.Player.Transform.Position;
}
