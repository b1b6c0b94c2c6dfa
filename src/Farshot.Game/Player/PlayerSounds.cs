using Farshot.Engine;

namespace Farshot.Game.Player;

/// <summary>The player's sound clips, made once per world.</summary>
public sealed class PlayerSounds
{
    public required AudioClip Walk, Run, Crouch, Climb, Jump, Land, Switch;
    public required AudioClip[] Hurt;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, PlayerSounds> Cache = new();

    public static PlayerSounds For(World w) => Cache.GetValue(w, static _ => Make());

    // silent stand-ins with the lengths the logic times by, until the synthesised set is in
    static PlayerSounds Make() => new()
    {
        Walk = Clip("walk loop", 0.9f), Run = Clip("run loop", 0.6f), Crouch = Clip("crouch loop", 1.2f),
        Climb = Clip("climb loop", 1f), Jump = Clip("jump", 0.3f), Land = Clip("land", 0.35f),
        Switch = Clip("weapon switch", 0.25f),
        Hurt = [Clip("hurt 1", 0.5f), Clip("hurt 2", 0.55f), Clip("hurt 3", 0.45f)],
    };

    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 22050)], 22050);
}
